using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Plays audio sources through raylib. Clips become sounds on first play, once the device is ready; each
/// play of a one-shot takes a free alias of the clip's sound, so plays of one clip overlap. Without a device
/// everything is silent and one warning is logged.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound Main;
        public readonly List<Sound> Voices = new();
    }

    private readonly bool _ready;
    private readonly SilentAudio _silent = new();
    private readonly List<ClipSounds> _loaded = new();
    private readonly Dictionary<AudioSource, Sound> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _loops = new();

    public RaylibAudio()
    {
        // without a sound card ALSA floods standard error before failing; don't ask it
        bool noCard = OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd");
        if (!noCard)
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
        }
        if (!_ready) Debug.LogWarning("No audio device: Shoal runs silent.");
    }

    public bool IsReady => _ready;

    public void Play(AudioSource source)
    {
        if (!_ready) { _silent.Play(source); return; }
        var clip = source.Clip;
        if (clip is null || source.Mute) return;
        var sounds = SoundsOf(clip);
        var voice = FreeVoice(sounds);
        RL.SetSoundVolume(voice, source.Volume * source.SceneObject.World.Listener.Volume);
        RL.PlaySound(voice);
        _playing[source] = voice;
        if (source.Loop && !_loops.Contains(source)) _loops.Add(source);
    }

    public void Stop(AudioSource source)
    {
        _loops.Remove(source);
        if (!_ready) { _silent.Stop(source); return; }
        if (_playing.Remove(source, out var voice)) RL.StopSound(voice);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_ready) return _silent.IsPlaying(source);
        return _playing.TryGetValue(source, out var voice) && RL.IsSoundPlaying(voice);
    }

    /// <summary>
    /// Applies volume changes to playing voices and restarts looping sources that reached their end.
    /// Called once per frame by the window.
    /// </summary>
    public void Update()
    {
        if (!_ready) return;
        foreach (var (source, voice) in _playing)
            if (!source.IsDestroyed) RL.SetSoundVolume(voice, source.Mute ? 0f : source.Volume * source.SceneObject.World.Listener.Volume);
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            var s = _loops[i];
            if (s.IsDestroyed || !s.Loop) { _loops.RemoveAt(i); continue; }
            if (_playing.TryGetValue(s, out var voice) && !RL.IsSoundPlaying(voice)) RL.PlaySound(voice);
        }
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSounds known) return known;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels),  // raylib counts frames here
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);  // copies the samples
        }
        var sounds = new ClipSounds { Main = sound };
        sounds.Voices.Add(sound);
        clip.BackendData = sounds;
        _loaded.Add(sounds);
        return sounds;
    }

    private static Sound FreeVoice(ClipSounds sounds)
    {
        foreach (var v in sounds.Voices)
            if (!RL.IsSoundPlaying(v)) return v;
        if (sounds.Voices.Count < MaxVoicesPerClip)
        {
            var alias = RL.LoadSoundAlias(sounds.Main);
            sounds.Voices.Add(alias);
            return alias;
        }
        return sounds.Voices[0];  // all busy: restart the oldest voice
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var s in _loaded)
        {
            for (int i = 1; i < s.Voices.Count; i++) RL.UnloadSoundAlias(s.Voices[i]);
            RL.UnloadSound(s.Main);
        }
        _loaded.Clear();
        RL.CloseAudioDevice();
    }
}
