using R3;

namespace Shoal.Engine;

/// <summary>R3's frame provider once the last world is disposed: a frame-based stream needs a world, so it fails loudly.</summary>
internal sealed class NoWorldFrameProvider : FrameProvider
{
    public override long GetFrameCount() => 0;

    public override void Register(IFrameRunnerWorkItem callback)
        => throw new InvalidOperationException("Frame-based streams run on a World's frames, and its world was disposed: create a World (or a HeadlessHost) first.");
}
