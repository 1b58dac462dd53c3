using System.Numerics;

namespace Shoal.Engine;

/// <summary>Tweens of a transform's position, rotation and scale, run by its world's <see cref="TweenEngine"/>.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration)
        => Create(transform, TweenKind.Position, new Vector4(end, 0), duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Create(transform, TweenKind.LocalPosition, new Vector4(end, 0), duration);

    /// <summary>Moves the world height to <paramref name="y"/>; world X and Z are read afresh every frame and kept, so other motion composes.</summary>
    public static Tween MoveYTo(this Transform transform, float y, float duration)
        => Create(transform, TweenKind.PositionY, new Vector4(y, 0, 0, 0), duration);

    /// <summary>
    /// Turns the local rotation to the Euler angles <paramref name="eulerEnd"/> (degrees), each axis the shorter
    /// way round from the angles read at the start; lands exactly on <c>Mathx.Euler(eulerEnd)</c>.
    /// </summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerEnd, float duration)
        => Create(transform, TweenKind.LocalEuler, new Vector4(eulerEnd, 0), duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration)
        => Create(transform, TweenKind.LocalScale, new Vector4(end, 0), duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float end, float duration)
        => Create(transform, TweenKind.LocalScale, new Vector4(end, end, end, 0), duration);

    private static Tween Create(Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.World.Tweens.Create(kind, transform, end, duration);
    }
}
