namespace Shoal.Engine;

/// <summary>Plays audio sources; the headless back end is silent.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>
    /// Readies a looping clip that will be played later, so its first play costs no frame; a back end that
    /// cannot be heard does nothing (and never reads the samples).
    /// </summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>No sound. Keeps the play state so that <see cref="AudioSource.IsPlaying"/> behaves: a one-shot "plays" for its clip's length.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> _endsAt = new(ReferenceEqualityComparer.Instance);

    public void Play(AudioSource source)
    {
        double len = source.Clip?.Length ?? 0;
        _endsAt[source] = source.Loop ? double.PositiveInfinity : source.SceneObject.World.UnscaledElapsed + len;
    }

    public void Stop(AudioSource source) => _endsAt.Remove(source);

    public bool IsPlaying(AudioSource source)
        => _endsAt.TryGetValue(source, out var end) && source.SceneObject.World.UnscaledElapsed < end;
}
