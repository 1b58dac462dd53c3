using System.Numerics;

namespace Shoal.Engine;

/// <summary>Alpha fades of UI graphics and labels.</summary>
public static class FadeTweenExtensions
{
    /// <summary>Fades <see cref="IFadeable.Alpha"/> to <paramref name="alpha"/>. A fadeable component tweens in its own world, anything else in the current one.</summary>
    public static Tween FadeTo(this IFadeable target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var world = target is Component c ? c.SceneObject.World : World.Current;
        return world.Tweens.Create(TweenKind.Alpha, target, new Vector4(alpha, 0, 0, 0), duration);
    }
}
