namespace Shoal.Engine;

/// <summary>Runs every live tween once per frame, after the updates.</summary>
public sealed class TweenEngine
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
