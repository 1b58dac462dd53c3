namespace Shoal.Engine;

/// <summary>
/// What the game may change about the window it runs in, without knowing the window's library: the host hands
/// itself to its <see cref="World"/> (<see cref="World.Window"/>).
/// </summary>
public interface IWindowHost
{
    /// <summary>
    /// Fullscreen on the window's monitor, the game letterboxed to its aspect; false is the ordinary window. A
    /// change takes effect by the next frame.
    /// </summary>
    bool Fullscreen { get; set; }
}

/// <summary>The headless host's stand-in for a window: it only remembers what it was asked.</summary>
public sealed class HeadlessWindow : IWindowHost
{
    public bool Fullscreen { get; set; }
}
