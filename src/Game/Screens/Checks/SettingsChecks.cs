using Project;
using Project.Screens.Settings;
using Project.Screens.Title;
using Torvel.Core;

namespace Check.Screens.Settings;

/// <summary>The settings over the title and its waiting stage, with the volumes part way down and sound muted.</summary>
public static class SettingsChecks
{
    [QuickCheck]
    public static void Check()
    {
        TitleScreenFactory.Instantiate();
        var prefs = DataManager<PreferenceData>.Data;   // in memory only: a check never writes the player's preferences
        prefs.musicVolume = 0.7f;
        prefs.soundVolume = 0.45f;
        Torvel.Core.Sound.SoundManager.Muted = true;   // one switch on, one off; not stored
        SettingsView.Open(null, null);
    }
}
