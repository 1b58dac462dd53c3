using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Plays audio sources through raylib. Clips become sounds on first play, once the device is ready; each
/// play of a one-shot takes a free alias of the clip's sound, so plays of one clip overlap. A looping source
/// streams its clip instead (one stream per clip), which raylib wraps from the last sample to the first
/// without a gap, so a seamless loop stays seamless. Without a device everything is silent and one warning is logged.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    // a sub-buffer of this many frames lasts 0.19 s at 22 kHz: a slow frame does not starve a stream
    private const int StreamBufferFrames = 4096;

    private sealed class ClipSounds
    {
        public bool HasSound;
        public Sound Main;
        public readonly List<Sound> Voices = new();
        public bool HasStream;
        public bool StreamFailed;
        public Music Stream;
        public byte* Wave;   // the stream reads its samples from here while it plays: freed with it
    }

    private readonly bool _ready;
    private readonly SilentAudio _silent = new();
    private readonly List<ClipSounds> _loaded = new();
    private readonly Dictionary<AudioSource, Sound> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, ClipSounds> _streaming = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _scratch = new();

    public RaylibAudio()
    {
        // without a sound card ALSA floods standard error before failing; don't ask it
        bool noCard = OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd");
        if (!noCard)
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
            if (_ready) RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        }
        if (!_ready) Debug.LogWarning("No audio device: Shoal runs silent.");
    }

    public bool IsReady => _ready;

    public void Play(AudioSource source)
    {
        if (!_ready) { _silent.Play(source); return; }
        var clip = source.Clip;
        if (clip is null || source.Mute) return;
        if (source.Loop)
        {
            PlayStream(source, clip);
            return;
        }
        var sounds = SoundsOf(clip);
        var voice = FreeVoice(sounds);
        RL.SetSoundVolume(voice, source.Volume * source.SceneObject.World.Listener.Volume);
        RL.PlaySound(voice);
        _playing[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (!_ready) { _silent.Stop(source); return; }
        if (_playing.Remove(source, out var voice)) RL.StopSound(voice);
        if (_streaming.Remove(source, out var stream)) RL.StopMusicStream(stream.Stream);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_ready) return _silent.IsPlaying(source);
        if (_streaming.TryGetValue(source, out var stream)) return RL.IsMusicStreamPlaying(stream.Stream);
        return _playing.TryGetValue(source, out var voice) && RL.IsSoundPlaying(voice);
    }

    /// <summary>
    /// Applies volume changes to playing voices and streams and refills the streams (each holds a few tenths of
    /// a second, so a slow frame does not starve one). Called once per frame by the window.
    /// </summary>
    public void Update()
    {
        if (!_ready) return;
        foreach (var (source, voice) in _playing)
            if (!source.IsDestroyed) RL.SetSoundVolume(voice, Loudness(source));
        _scratch.Clear();
        foreach (var (source, stream) in _streaming)
        {
            if (source.IsDestroyed) { _scratch.Add(source); continue; }
            RL.SetMusicVolume(stream.Stream, Loudness(source));
            RL.UpdateMusicStream(stream.Stream);   // refills what the device has played
        }
        foreach (var gone in _scratch)
            if (_streaming.Remove(gone, out var stream)) RL.StopMusicStream(stream.Stream);
    }

    private static float Loudness(AudioSource source) => source.Mute ? 0f : source.Volume * source.SceneObject.World.Listener.Volume;

    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_ready) StreamOf(clip);
    }

    private void PlayStream(AudioSource source, AudioClip clip)
    {
        var sounds = StreamOf(clip);
        if (!sounds.HasStream) return;
        // one stream per clip: a source that played it gives it up to the newer one
        _scratch.Clear();
        foreach (var (other, stream) in _streaming)
            if (stream == sounds && other != source) _scratch.Add(other);
        foreach (var other in _scratch) _streaming.Remove(other);
        RL.StopMusicStream(sounds.Stream);
        RL.SetMusicVolume(sounds.Stream, Loudness(source));
        RL.PlayMusicStream(sounds.Stream);
        _streaming[source] = sounds;
    }

    private ClipSounds StreamOf(AudioClip clip)
    {
        var sounds = Of(clip);
        if (!sounds.HasStream && !sounds.StreamFailed)
        {
            var pcm = Pcm(clip);
            int bytes = pcm.Length * 2, size = 44 + bytes;
            var wav = (byte*)NativeMemory.Alloc((nuint)size);
            WriteWave(wav, pcm, clip.Frequency, clip.Channels);
            fixed (byte* type = ".wav\0"u8)
                sounds.Stream = RL.LoadMusicStreamFromMemory((sbyte*)type, wav, size);
            if (!RL.IsMusicValid(sounds.Stream))
            {
                NativeMemory.Free(wav);
                sounds.StreamFailed = true;
                Debug.LogWarning($"The clip {clip.Name} could not be streamed; it plays silent.");
                return sounds;
            }
            sounds.Stream.Looping = true;
            sounds.Wave = wav;
            sounds.HasStream = true;
        }
        return sounds;
    }

    private static void WriteWave(byte* at, short[] pcm, int rate, int channels)
    {
        var header = new Span<byte>(at, 44);
        int bytes = pcm.Length * 2;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + bytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);   // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], bytes);
        var data = new Span<short>(at + 44, pcm.Length);
        for (int i = 0; i < pcm.Length; i++) data[i] = BitConverter.IsLittleEndian ? pcm[i] : BinaryPrimitives.ReverseEndianness(pcm[i]);
    }

    private ClipSounds Of(AudioClip clip)
    {
        if (clip.BackendData is ClipSounds known) return known;
        var sounds = new ClipSounds();
        clip.BackendData = sounds;
        _loaded.Add(sounds);
        return sounds;
    }

    private static short[] Pcm(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        var sounds = Of(clip);
        if (sounds.HasSound) return sounds;
        var pcm = Pcm(clip);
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
            sounds.Main = RL.LoadSoundFromWave(wave);  // copies the samples
        }
        sounds.HasSound = true;
        sounds.Voices.Add(sounds.Main);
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
            if (s.HasSound) RL.UnloadSound(s.Main);
            if (s.HasStream)
            {
                RL.UnloadMusicStream(s.Stream);
                NativeMemory.Free(s.Wave);
            }
        }
        _loaded.Clear();
        RL.CloseAudioDevice();
    }
}
