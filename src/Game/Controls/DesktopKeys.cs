using Project.Screens;
using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project.Game.Controls;

/// <summary>
/// The desktop's keys that belong to no screen: M mutes and unmutes all sound, remembered in the settings between
/// runs; Enter, Space and the gamepad's south button press the main button (continue, restart) of the topmost
/// screen that has one. Lives in the start scene for the whole run.
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    /// <summary>Settings key of the mute switch: "1" muted, anything else sounding.</summary>
    public const string MutedKey = "Shoal.Muted";

    private readonly List<MainButton> _found = new();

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
        if (input.WasKeyPressed(Key.M)) SetMuted(!SoundManager.Muted);
        // a screen that has the keys to itself presses its own buttons
        if (KeyboardOwner.IsTaken) return;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasButtonPressed(GamepadButton.South))
            PressMainButton();
    }

    /// <summary>Clicks the main button of the highest screen showing one; false when no screen shows one.</summary>
    public bool PressMainButton()
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        var roots = SceneObject.World.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            if (!roots[r].ActiveInHierarchy) continue;
            roots[r].GetComponentsInChildren(false, _found);
            foreach (var marker in _found)
            {
                var button = marker.Button;
                if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
                int order = button.GetComponentInParent<Canvas>()?.EffectiveSortingOrder ?? 0;
                if (order > bestOrder) (best, bestOrder) = (button, order);
            }
        }
        _found.Clear();
        best?.OnClick.Invoke();
        return best is not null;
    }

    /// <summary>Mutes or unmutes all sound, music included, and keeps the switch in the settings for the next run.</summary>
    public static void SetMuted(bool muted)
    {
        SoundManager.Muted = muted;
        if (!World.Current.Settings.SetString(MutedKey, muted ? "1" : "0"))
            Debug.LogWarning("Could not store the mute switch: the settings file is not writable. It holds until the game closes.");
    }
}
