using Shoal.Engine;

namespace Torvel.Core.Sound;

/// <summary>
/// The sound manager of the current world: plays clips as music, sound effects or UI sounds, each entry on its own
/// pooled <see cref="AudioSource"/>, and plays the catalogue's local sounds by name. The first call of a
/// playing or stopping operation finds the scene's manager or creates a scene object "SoundManager" with the
/// manager and an <see cref="AudioListener"/>, kept across scene loads, and loads the catalogue.
/// </summary>
/// <remarks>
/// Every frame each playing entry's source volume is set to its own volume × its kind's global volume ×
/// <see cref="GlobalVolume"/>, so changing a global volume reaches clips already playing from the next frame.
/// A stopped or finished entry gives its source back on the frame after. The global settings are plain values
/// (not clamped; the source clamps the product to 0..1) and belong to the current <see cref="World"/>: each world
/// starts with its own defaults.
/// </remarks>
public sealed class SoundManager : Behaviour
{
    public const string ObjectName = "SoundManager";

    /// <summary>Where the catalogue is looked for, in this order.</summary>
    public static readonly IReadOnlyList<string> CataloguePaths = ["Sounds/SoundLocalAssets", "Sound/SoundLocalAssets", "SoundLocalAssets"];

    private readonly List<AudioEntry> _entries = new();
    private readonly List<AudioSource> _freeSources = new();
    private SoundLocalAssets? _catalogue;

    /// <summary>One world's settings and manager.</summary>
    private sealed class Settings
    {
        public SoundManager? Instance;
        public int NextId;
        public float GlobalVolume = 1f;
        public float GlobalMusicVolume = 1f;
        public float GlobalSoundsVolume = 1f;
        public float GlobalUISoundsVolume = 1f;
        public bool Muted;
        public int CurrentMusicID = -1;
        public bool IgnoreDuplicateMusic = true;
        public bool IgnoreDuplicateSounds;
        public bool IgnoreDuplicateUISounds;
    }

    private static Settings Own => World.Current.Services.GetOrAdd<Settings>();

    public static float GlobalVolume { get => Own.GlobalVolume; set => Own.GlobalVolume = value; }
    public static float GlobalMusicVolume { get => Own.GlobalMusicVolume; set => Own.GlobalMusicVolume = value; }
    public static float GlobalSoundsVolume { get => Own.GlobalSoundsVolume; set => Own.GlobalSoundsVolume = value; }
    public static float GlobalUISoundsVolume { get => Own.GlobalUISoundsVolume; set => Own.GlobalUISoundsVolume = value; }
    /// <summary>Silences every kind at once, playing clips included from the next frame, without touching the volumes.</summary>
    public static bool Muted { get => Own.Muted; set => Own.Muted = value; }
    /// <summary>The id of the music entry playing, -1 when none (also once it has finished or was stopped).</summary>
    public static int CurrentMusicID { get => Own.CurrentMusicID; private set => Own.CurrentMusicID = value; }
    /// <summary>Playing the music already playing returns its id instead of restarting it.</summary>
    public static bool IgnoreDuplicateMusic { get => Own.IgnoreDuplicateMusic; set => Own.IgnoreDuplicateMusic = value; }
    /// <summary>When true, playing a sound effect whose clip is still playing returns that entry's id.</summary>
    public static bool IgnoreDuplicateSounds { get => Own.IgnoreDuplicateSounds; set => Own.IgnoreDuplicateSounds = value; }
    public static bool IgnoreDuplicateUISounds { get => Own.IgnoreDuplicateUISounds; set => Own.IgnoreDuplicateUISounds = value; }

    /// <summary>The catalogue in use; null when none of <see cref="CataloguePaths"/> holds one.</summary>
    public static SoundLocalAssets? LocalAssets => Instance._catalogue;

    private static SoundManager Instance
    {
        get
        {
            var own = Own;
            if (Alive(own.Instance)) return own.Instance;
            var manager = FindObjectOfType<SoundManager>();
            if (manager is null)
            {
                var so = new SceneObject(ObjectName);
                manager = so.AddComponent<SoundManager>();
                so.AddComponent<AudioListener>();
            }
            DontDestroyOnLoad(manager);
            manager.LoadCatalogue();
            return own.Instance = manager;
        }
    }

    /// <summary>
    /// Plays the first catalogue sound effect named exactly <paramref name="audioKey"/> with its volume and loop
    /// flag and returns the new entry's id. Logs "Local sound {name} not found!" and returns -1 when the name is
    /// not there, has no clip, or there is no catalogue.
    /// </summary>
    public static int PlayLocalSound(string audioKey)
    {
        ArgumentNullException.ThrowIfNull(audioKey);
        var manager = Instance;
        var files = manager._catalogue?.soundLocalFiles;
        if (files is not null)
        {
            foreach (var file in files)
            {
                if (file is null || !string.Equals(file.audioName, audioKey, StringComparison.Ordinal)) continue;
                if (file.audioClip is null) break;
                return manager.Begin(AudioType.Sound, file.audioClip, file.volume, file.isLooping, 0f, 0f);
            }
        }
        Debug.LogError("Local sound " + audioKey + " not found!");
        return -1;
    }

    /// <summary>
    /// Plays the first catalogue music entry named exactly <paramref name="audioKey"/> as the music, with its volume
    /// and loop flag, fading in over <paramref name="fadeSeconds"/> while the music before fades out over its own
    /// fade-out (see <see cref="PlayMusic"/>); the new entry fades out over the same time when it is stopped in turn.
    /// Logs "Local music {name} not found!" and returns -1 when there is no such entry.
    /// </summary>
    public static int PlayLocalMusic(string audioKey, float fadeSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(audioKey);
        var files = Instance._catalogue?.musicLocalFiles;
        if (files is not null)
        {
            foreach (var file in files)
            {
                if (file is null || !string.Equals(file.audioName, audioKey, StringComparison.Ordinal)) continue;
                if (file.audioClip is null) break;
                return PlayMusic(file.audioClip, file.volume, file.isLooping, fadeSeconds, fadeSeconds);
            }
        }
        Debug.LogError("Local music " + audioKey + " not found!");
        return -1;
    }

    /// <summary>Readies the catalogue music entry named <paramref name="audioKey"/> for a later play (see <see cref="IAudioBackend.Prepare"/>); false when there is none.</summary>
    public static bool PrepareLocalMusic(string audioKey)
    {
        ArgumentNullException.ThrowIfNull(audioKey);
        var files = Instance._catalogue?.musicLocalFiles;
        if (files is null) return false;
        foreach (var file in files)
        {
            if (file?.audioClip is null || !string.Equals(file.audioName, audioKey, StringComparison.Ordinal)) continue;
            World.Current.Audio.Prepare(file.audioClip);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> as the music and returns its id. The music playing before is stopped
    /// (over its own fade-out), unless it is the same clip and <see cref="IgnoreDuplicateMusic"/> holds, in which
    /// case its id is returned and nothing restarts.
    /// </summary>
    public static int PlayMusic(AudioClip clip, float volume = 1f, bool loop = true, float fadeInSeconds = 0f, float fadeOutSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var manager = Instance;
        var current = manager.Find(CurrentMusicID);
        if (current is not null && !current.Done)
        {
            if (IgnoreDuplicateMusic && !current.Stopping && current.Clip == clip) return current.Id;
            Stop(current);
        }
        return CurrentMusicID = manager.Begin(AudioType.Music, clip, volume, loop, fadeInSeconds, fadeOutSeconds);
    }

    /// <summary>Plays a sound effect and returns its id (see <see cref="IgnoreDuplicateSounds"/>).</summary>
    public static int PlaySound(AudioClip clip, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Instance.Begin(AudioType.Sound, clip, volume, loop, 0f, 0f);
    }

    /// <summary>Plays a UI sound and returns its id (see <see cref="IgnoreDuplicateUISounds"/>).</summary>
    public static int PlayUISound(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Instance.Begin(AudioType.UISound, clip, volume, false, 0f, 0f);
    }

    /// <summary>Stops one entry (over its fade-out time); an unknown or finished id does nothing.</summary>
    public static void Stop(int audioID)
    {
        var entry = Instance.Find(audioID);
        if (entry is not null) Stop(entry);
    }

    public static void StopAllMusic() => Instance.StopKind(AudioType.Music, all: false);

    /// <summary>Stops every sound effect; music and UI sounds play on.</summary>
    public static void StopAllSounds() => Instance.StopKind(AudioType.Sound, all: false);

    public static void StopAllUISounds() => Instance.StopKind(AudioType.UISound, all: false);

    /// <summary>Stops every entry of every kind and sets <see cref="CurrentMusicID"/> to -1.</summary>
    public static void StopAll()
    {
        Instance.StopKind(AudioType.Music, all: true);
        CurrentMusicID = -1;
    }

    /// <summary>
    /// The source that plays entry <paramref name="audioID"/>; null once the entry has been freed (the frame
    /// after it stopped or finished), when the source may already play another entry.
    /// </summary>
    public static AudioSource? GetAudioSource(int audioID) => Instance.Find(audioID)?.Source;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Done || !Alive(e.Source) || !e.Source.IsPlaying)
            {
                Release(e);
                continue;
            }
            e.Age += dt;
            if (e.Stopping)
            {
                e.StopAge += dt;
                if (e.StopAge >= e.FadeOutSeconds) Halt(e);
            }
            if (!e.Done) e.Source.Volume = OutputVolume(e);
            _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    protected override void OnDestroy()
    {
        var own = SceneObject.World.Services.GetOrAdd<Settings>();
        if (own.Instance != this) return;
        own.Instance = null;
        own.CurrentMusicID = -1;   // its entries went with it
    }

    private void LoadCatalogue()
    {
        _catalogue = null;
        foreach (var path in CataloguePaths)
        {
            _catalogue = Resources.Load<SoundLocalAssets>(path);
            if (_catalogue is not null) return;
        }
        Debug.LogError("Can't find SoundLocalAssets");
    }

    private int Begin(AudioType type, AudioClip clip, float volume, bool loop, float fadeInSeconds, float fadeOutSeconds)
    {
        if (IgnoresDuplicates(type))
        {
            foreach (var e in _entries)
                if (e.Type == type && e.Clip == clip && !e.Done && !e.Stopping && e.Source.IsPlaying) return e.Id;
        }
        var entry = new AudioEntry(Own.NextId++, type, clip, volume, loop, fadeInSeconds, fadeOutSeconds, TakeSource());
        entry.Source.Clip = clip;
        entry.Source.Loop = loop;
        entry.Source.Volume = OutputVolume(entry);
        entry.Source.Play();
        _entries.Add(entry);
        return entry.Id;
    }

    private static bool IgnoresDuplicates(AudioType type) => type switch
    {
        AudioType.Sound => IgnoreDuplicateSounds,
        AudioType.UISound => IgnoreDuplicateUISounds,
        _ => false,   // music has its own rule in PlayMusic
    };

    private static float OutputVolume(AudioEntry e)
    {
        var own = Own;
        if (own.Muted) return 0f;
        float kind = e.Type switch
        {
            AudioType.Music => own.GlobalMusicVolume,
            AudioType.Sound => own.GlobalSoundsVolume,
            _ => own.GlobalUISoundsVolume,
        };
        return e.Volume * e.Fade * kind * own.GlobalVolume;
    }

    private AudioSource TakeSource()
    {
        while (_freeSources.Count > 0)
        {
            var s = _freeSources[^1];
            _freeSources.RemoveAt(_freeSources.Count - 1);
            if (Alive(s)) return s;
        }
        return SceneObject.AddComponent<AudioSource>();
    }

    private void Release(AudioEntry e)
    {
        if (e.Id == CurrentMusicID) CurrentMusicID = -1;
        if (!Alive(e.Source)) return;
        e.Source.Stop();
        e.Source.Clip = null;
        _freeSources.Add(e.Source);
    }

    private AudioEntry? Find(int id)
    {
        foreach (var e in _entries)
            if (e.Id == id) return e;
        return null;
    }

    private void StopKind(AudioType type, bool all)
    {
        foreach (var e in _entries)
            if (all || e.Type == type) Stop(e);
    }

    /// <summary>Fades the entry out over its fade-out time, at once when that is 0.</summary>
    private static void Stop(AudioEntry e)
    {
        if (e.Done || e.Stopping) return;
        if (e.FadeOutSeconds <= 0f)
        {
            Halt(e);
            return;
        }
        e.StopFrom = e.Fade;
        e.Stopping = true;
        e.StopAge = 0f;
    }

    private static void Halt(AudioEntry e)
    {
        e.Done = true;
        if (e.Id == CurrentMusicID) CurrentMusicID = -1;
        if (!Alive(e.Source)) return;
        e.Source.Volume = 0f;
        e.Source.Stop();
    }
}
