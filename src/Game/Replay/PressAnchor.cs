using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// Where a recorded press or release landed on a control (a button, a toggle): the control's place in the scene
/// (its root's index, then child indices) and the point within its rectangle (0..1 each way). A replay in a window
/// of another shape, where the control stands elsewhere, presses it at the same point of the control instead of
/// at the same reference position, which might miss it.
/// </summary>
public readonly record struct PressAnchor(int EventIndex, int[] Path, Vector2 At)
{
    /// <summary>The anchor of a press at <paramref name="window"/> (pixels), or null when it hits no control.</summary>
    public static PressAnchor? Find(World world, int eventIndex, Vector2 window)
    {
        var hit = world.Ui.HitAsLaidOut(window);
        var control = hit?.GetComponentInParent<Selectable>();
        if (hit is null || control is null) return null;
        var rect = hit.RectTransform.GetScreenRect();
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        int depth = 0;
        for (var t = hit.Transform; t is not null; t = t.Parent) depth++;
        var path = new int[depth];
        for (var t = hit.Transform; t is not null; t = t.Parent) path[--depth] = t.GetSiblingIndex();
        return new PressAnchor(eventIndex, path, (window - rect.Min) / rect.Size);
    }

    /// <summary>The window position (pixels) of the anchored point as the control stands now; null when it is not there.</summary>
    public Vector2? Place(World world)
    {
        if (Path.Length == 0 || Path[0] < 0 || Path[0] >= world.Roots.Count) return null;
        var t = world.Roots[Path[0]].Transform;
        for (int i = 1; i < Path.Length; i++)
        {
            if (Path[i] < 0 || Path[i] >= t.ChildCount) return null;
            t = t.GetChild(Path[i]);
        }
        var rect = t.SceneObject.GetComponent<RectTransform>();
        if (rect is null || !t.SceneObject.ActiveInHierarchy) return null;
        var r = rect.GetScreenRect();
        return r.Min + At * r.Size;
    }
}
