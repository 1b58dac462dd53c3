using R3;

namespace Shoal.Engine;

/// <summary>
/// R3's defaults are process-wide; these route each call to the calling thread's current world, so worlds on
/// other threads keep their own frames, clocks and recorded exceptions. Set by every new world.
/// </summary>
internal static class ReactiveRouting
{
    private static readonly CurrentWorldFrameProvider Frames = new();
    private static readonly CurrentWorldTimeProvider Clock = new();
    private static readonly Action<Exception> Unhandled = Report;

    public static void Install()
    {
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.DefaultTimeProvider = Clock;
        ObservableSystem.RegisterUnhandledExceptionHandler(Unhandled);
    }

    /// <summary>A subscriber's exception is recorded by its thread's world (rethrown by the headless host at the end of the frame).</summary>
    private static void Report(Exception ex)
    {
        if (World.HasCurrent) World.Current.ReportException(ex);
        else Console.Error.WriteLine($"A reactive subscriber failed with no world current: {ex.Message}");
    }

    /// <summary>The current world's frames; without a world a frame-based stream fails loudly.</summary>
    private sealed class CurrentWorldFrameProvider : FrameProvider
    {
        public override long GetFrameCount() => World.HasCurrent ? World.Current.FrameProvider.GetFrameCount() : 0;

        public override void Register(IFrameRunnerWorkItem callback)
        {
            if (!World.HasCurrent)
                throw new InvalidOperationException("Frame-based streams run on a World's frames, and there is none on this thread (or it was disposed): create a World (or a HeadlessHost) first.");
            World.Current.FrameProvider.Register(callback);
        }
    }

    /// <summary>The current world's scaled clock; without a world, the system's.</summary>
    private sealed class CurrentWorldTimeProvider : TimeProvider
    {
        private static TimeProvider Target => World.HasCurrent ? World.Current.TimeProvider : System;

        public override long TimestampFrequency => Target.TimestampFrequency;
        public override long GetTimestamp() => Target.GetTimestamp();
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
            => Target.CreateTimer(callback, state, dueTime, period);
    }
}
