namespace Shoal.Game.Tests.Support;

/// <summary>Taps on UI elements the way a player would: press and release over the element's centre on screen.</summary>
internal static class Taps
{
    /// <summary>Lays the UI out (one frame), then presses and releases over <paramref name="target"/> in the next frame.</summary>
    public static void Tap(HeadlessHost host, Component target)
    {
        host.Frame();
        var rt = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.Name} is not a UI element.");
        var centre = rt.GetScreenRect().Center;
        Assert.Same(target.SceneObject, HitObject(host, centre, target.SceneObject));
        host.Input.Down(centre);
        host.Input.Up(centre);
        host.Frame();
    }

    // the object at or above the hit graphic that belongs to the target, so a tap is known to land on it
    private static SceneObject? HitObject(HeadlessHost host, System.Numerics.Vector2 at, SceneObject target)
    {
        for (var t = host.World.Ui.Raycast(at)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == target) return target;
        return null;
    }
}
