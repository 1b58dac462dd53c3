/*
 * Holds playback settings and passes itself to the world's back end, which reads them back from
 * the source; being enabled can start playback and being disabled stops it.
 */
namespace Shoal.Engine;

/// <summary>Plays a clip with a volume through its own world's audio back end. Each <see cref="Play"/> of a one-shot starts a new, overlapping voice.</summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? _clip;
    [Serialized] private float _volume = 1f;
    [Serialized] private bool _loop;
    [Serialized] private bool _playOnAwake;

    public AudioClip? Clip { get => _clip; set => _clip = value; }
    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool Mute { get; set; }

    public bool IsPlaying => SceneObject.World.Audio.IsPlaying(this);

    public void Play()
    {
        // Without a clip the back end isn't called, so whatever this source already plays goes on.
        if (_clip is null) return;
        SceneObject.World.Audio.Play(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        // The back end takes only the source, so the one-shot's settings stand in its fields
        // during the call; finally restores them even if Play throws.
        var keep = (_clip, _volume, _loop);
        // Volume 0.5 with scale 3 gives 1.5, clamped to 1.
        _clip = clip; _volume = Math.Clamp(_volume * volumeScale, 0f, 1f); _loop = false;
        try { SceneObject.World.Audio.Play(this); }
        finally { (_clip, _volume, _loop) = keep; }
    }

    public void Stop() => SceneObject.World.Audio.Stop(this);

    protected internal override void OnEnable()
    {
        // Runs at each enable, so re-enabling starts the clip again.
        if (_playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}
