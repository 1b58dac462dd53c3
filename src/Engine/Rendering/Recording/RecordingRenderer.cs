namespace Shoal.Engine;

/// <summary>
/// A renderer for tests: it builds the same <see cref="FrameDrawList"/> the window submits and keeps it as a
/// <see cref="RecordedFrame"/>, so a test can assert what the player would see (texts, where they are, what
/// stands behind them) without a window. Attach it with <see cref="HeadlessHost.Record"/>.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private RecordedFrame? _last;

    /// <summary>The most recent frame's picture. Throws when no frame has been drawn since the renderer was attached.</summary>
    public RecordedFrame Last => _last ?? throw new InvalidOperationException("No frame was recorded yet: run a frame after attaching the recording renderer.");

    /// <summary>Frames recorded so far.</summary>
    public int FramesRecorded { get; private set; }

    public void Render(World world)
    {
        _last = RecordedFrame.Capture(world, world.BuildDrawList());
        FramesRecorded++;
    }
}
