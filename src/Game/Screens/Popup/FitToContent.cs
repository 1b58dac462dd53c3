using System.Numerics;
using Shoal.Engine;
using Torvel.Core.UI;

namespace Project.Screens.Popup;

/// <summary>
/// Gives a vertical layout group the height its shown rows ask for, and shrinks it evenly when that does not fit
/// the screen's content band (a short landscape window), so a dialog keeps its layout at any window size.
/// Runs after the updates, before the layout is drawn.
/// </summary>
public sealed class FitToContent : Behaviour
{
    /// <summary>Room kept free around the group, in canvas units.</summary>
    [Serialized] public float margin = 40f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float height = PreferredHeight(SceneObject);
        if (rt.SizeDelta.Y != height) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);

        var parent = rt.ParentRect;
        if (parent is null) return;
        var room = parent.Rect.Size;
        var limiter = parent.GetComponent<LimitedCanvas>();
        if (limiter is not null) room.Y = MathF.Min(room.Y, room.X * limiter.MaxAspectRatio);
        float width = rt.Rect.Width;
        float scale = MathF.Min(1f, MathF.Min((room.X - 2 * margin) / width, (room.Y - 2 * margin) / height));
        scale = MathF.Max(scale, 0.05f);
        var s = new Vector3(scale, scale, 1);
        if (rt.Transform.LocalScale != s) rt.Transform.LocalScale = s;
    }

    // the layout's own rule for a preferred height: a group stacks its shown children, anything else takes its
    // tallest graphic, and a layout element overrides either
    private static float PreferredHeight(SceneObject so)
    {
        float min = 0, preferred = 0;
        var group = so.GetComponent<VerticalLayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            int n = 0;
            preferred = group.Padding.Vertical;
            var children = so.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<RectTransform>() is null) continue;
                if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
                preferred += group.ChildControlHeight ? PreferredHeight(child) : child.GetComponent<RectTransform>()!.SizeDelta.Y;
                n++;
            }
            if (n > 1) preferred += group.Spacing * (n - 1);
        }
        else
        {
            var comps = so.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { IsActiveAndEnabled: true } g) preferred = MathF.Max(preferred, g.PreferredSize.Y);
        }
        var le = so.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            if (le.MinHeight >= 0) min = le.MinHeight;
            if (le.PreferredHeight >= 0) preferred = le.PreferredHeight;
        }
        return MathF.Max(min, preferred);
    }
}
