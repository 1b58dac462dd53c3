namespace Shoal.Engine;

/// <summary>
/// Stands between a host's frame loop and its world: sees (and may replace) each frame's focus and frame time
/// before the frame, and sees the world after it. A recorder keeps what it sees; a replay hands back what was
/// recorded, so the world runs the recorded frames whatever the window does.
/// </summary>
public interface IRunTap
{
    /// <summary>Before a frame: the host's focus and frame time in; what the world gets out.</summary>
    (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime);

    /// <summary>After the frame (its exceptions already taken).</summary>
    void AfterFrame(World world);
}
