using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project.Game.Controls;

/// <summary>
/// The desktop's keys that belong to no screen: M mutes and unmutes all sound, remembered in the settings between
/// runs. Lives in the start scene for the whole run.
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    /// <summary>Settings key of the mute switch: "1" muted, anything else sounding.</summary>
    public const string MutedKey = "Shoal.Muted";

    public static DesktopKeys Create()
    {
        var so = new SceneObject("DesktopKeys");
        DontDestroyOnLoad(so);
        return so.AddComponent<DesktopKeys>();
    }

    protected override void Awake() => SoundManager.Muted = SceneObject.World.Settings.GetString(MutedKey) == "1";

    protected override void Update()
    {
        var input = SceneObject.World.Input;
        if (input.WasKeyPressed(Key.M)) ToggleMute();
    }

    private void ToggleMute()
    {
        SoundManager.Muted = !SoundManager.Muted;
        if (!SceneObject.World.Settings.SetString(MutedKey, SoundManager.Muted ? "1" : "0"))
            Debug.LogWarning("Could not store the mute switch: the settings file is not writable. It holds until the game closes.");
    }
}
