namespace Shoal.Engine;

/// <summary>The current world's clock. Values change once per frame, at its start.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => World.Current.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Elapsed => (float)World.Current.Elapsed;
    public static float UnscaledElapsed => (float)World.Current.UnscaledElapsed;
    public static float TimeScale { get => World.Current.TimeScale; set => World.Current.TimeScale = value; }
    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount => World.Current.FrameCount;
}
