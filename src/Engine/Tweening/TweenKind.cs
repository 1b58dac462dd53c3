namespace Shoal.Engine;

/// <summary>What a tween drives; picks how its value is read from and written to the target.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionY,
    LocalEuler,
    LocalScale,
    Alpha,
    Color,
    Float,
    Call,
}
