using Project.Game.Course;
using Project.Screens.Title;
using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project;

/// <summary>
/// The entry object of the start scene: switches the save stores to real mode on creation, and on its first
/// activation loads the local save, opens the title screen (which builds the first stage), creates the coin
/// spawner, applies the audio volumes (kept between runs by the preferences record), silences the log in release builds and reports the app activation, again
/// on every resume.
/// </summary>
public sealed class Main : Behaviour
{
    protected override void Awake()
    {
        DataManager<LocalData>.StartRealMode();
        DataManager<PlayerData>.StartRealMode();
        DataManager<DebugData>.StartRealMode();
        // the desktop keeps the settings screen's volumes between runs
        DataManager<PreferenceData>.StartRealMode();
    }

    protected override void Start()
    {
        _ = DataManager<LocalData>.Data;   // load (or create and store) the save before anything reads it
        TitleScreenFactory.Instantiate();
        CoinCreator.Create(null);
        ManageAudio();
#if !DEBUG
        Debug.LogEnabled = false;
#endif
        ActivateSocial();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) ActivateSocial();
    }

    private void ManageAudio()
    {
        SoundManager.StopAll();
        ChangeAudioVolume();
        // the local save's event, not the preferences': volumes are re-applied whenever progress is saved
        DataManager<LocalData>.DataUpdated.Subscribe(ChangeAudioVolume);
        DataManager<PreferenceData>.DataUpdated.Subscribe(ChangeAudioVolume);
    }

    private void ChangeAudioVolume()
    {
        SoundManager.GlobalMusicVolume = DataManager<PreferenceData>.Data.musicVolume;
        SoundManager.GlobalSoundsVolume = DataManager<PreferenceData>.Data.soundVolume;
    }

    private static void ActivateSocial()
    {
        if (SocialSdk.IsInitialized) SocialSdk.LogAppActivation();
        else SocialSdk.Initialize(SocialSdk.LogAppActivation);
    }
}
