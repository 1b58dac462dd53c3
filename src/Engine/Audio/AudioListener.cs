namespace Shoal.Engine;

/// <summary>Where sound is heard. The static settings are the current world's <see cref="World.Listener"/>.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of every source of the current world, 0..1.</summary>
    public static float Volume
    {
        get => World.Current.Listener.Volume;
        set => World.Current.Listener.Volume = value;
    }

    public static bool Pause
    {
        get => World.Current.Listener.Pause;
        set => World.Current.Listener.Pause = value;
    }
}
