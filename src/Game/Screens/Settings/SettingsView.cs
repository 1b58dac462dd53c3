using System.Globalization;
using Project.Game.Controls;
using Project.Screens.Popup;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Screens.Settings;

/// <summary>
/// The settings, over everything: music and sound volume, mute, fullscreen (when the game has a window to change)
/// and starting progress over after a confirmation. The volumes are heard at once and kept in the preferences
/// record when the screen closes (or the window closes or loses its focus under it). The keys and the pad have it to themselves while it is up: up, down and Tab
/// move between its controls, left and right change a volume, Enter, Space or the pad's south button toggle or
/// press, Esc or the pad's east button closes it.
/// </summary>
public sealed class SettingsView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/Settings/SettingsView";
    public const int SortingGroup = 9;
    /// <summary>How far one press of left or right moves a volume.</summary>
    public const float KeyStep = 0.1f;
    public const string StartOverTitle = "Start over?";
    public const string StartOverText = "All progress goes back to stage 1.\nThis cannot be undone.";
    public const string StartOverConfirm = "Start over";
    public const string StartOverCancel = "Cancel";

    [Serialized] public Slider? musicSlider;
    [Serialized] public Text? musicValue;
    [Serialized] public Slider? soundSlider;
    [Serialized] public Text? soundValue;
    [Serialized] public Toggle? muteToggle;
    [Serialized] public Toggle? fullscreenToggle;
    /// <summary>The fullscreen row, hidden when the world has no window.</summary>
    [Serialized] public SceneObject? fullscreenRow;
    [Serialized] public Button? startOverButton;
    [Serialized] public Button? doneButton;
    /// <summary>One highlight per control, in the order music, sound, mute, fullscreen, start over, done.</summary>
    [Serialized] public SceneObject[] focusMarks = [];

    private readonly List<Selectable> _controls = new();
    private readonly List<SceneObject> _marks = new();
    private Action? _onClose;
    private Action? _onStartOver;
    private IModel? _confirm;
    private int _openedFrame;
    private int _focus;
    private bool _changed;

    /// <summary>The control that the keys act on.</summary>
    public Selectable? Focused => _focus >= 0 && _focus < _controls.Count ? _controls[_focus] : null;

    /// <summary>The confirmation of starting over, while it is up.</summary>
    public IModel? Confirmation => _confirm;

    /// <summary>
    /// Opens the screen. <paramref name="onClose"/> runs when it closes, unless the player started over: then
    /// <paramref name="onStartOver"/> runs instead, after the progress was reset, to bring the game back to stage 1.
    /// </summary>
    public static SettingsView Open(Action? onClose, Action? onStartOver)
    {
        var view = ScreenLoader.Load<SettingsView>(TemplatePath, SortingGroup);
        view._onClose = onClose;
        view._onStartOver = onStartOver;
        return view;
    }

    protected override void Awake()
    {
        KeyboardOwner.Take(this);
        _openedFrame = SceneObject.World.FrameCount;
        var prefs = DataManager<PreferenceData>.Data;
        var music = Require(musicSlider, nameof(musicSlider));
        var sound = Require(soundSlider, nameof(soundSlider));
        music.SetValueWithoutNotify(prefs.musicVolume);
        sound.SetValueWithoutNotify(prefs.soundVolume);
        ShowPercent(musicValue, prefs.musicVolume);
        ShowPercent(soundValue, prefs.soundVolume);
        music.OnValueChanged.AddListener(SetMusicVolume);
        sound.OnValueChanged.AddListener(SetSoundVolume);

        var mute = Require(muteToggle, nameof(muteToggle));
        mute.SetIsOnWithoutNotify(SoundManager.Muted);
        mute.OnValueChanged.AddListener(static on => DesktopKeys.SetMuted(on));

        var window = SceneObject.World.Window;
        var fullscreen = Require(fullscreenToggle, nameof(fullscreenToggle));
        fullscreenRow?.SetActive(window is not null);
        if (window is not null)
        {
            fullscreen.SetIsOnWithoutNotify(window.Fullscreen);
            fullscreen.OnValueChanged.AddListener(on => window.Fullscreen = on);
        }
        Require(startOverButton, nameof(startOverButton)).OnClick.AddListener(AskStartOver);
        Require(doneButton, nameof(doneButton)).OnClick.AddListener(Close);

        Selectable?[] order = [music, sound, mute, window is null ? null : fullscreen, startOverButton, doneButton];
        for (int i = 0; i < order.Length; i++)
        {
            if (order[i] is null) continue;
            _controls.Add(order[i]!);
            _marks.Add(i < focusMarks.Length ? focusMarks[i] : null!);
        }
        ShowFocus();
    }

    protected override void OnDestroy() => KeyboardOwner.Release(this);

    // the window closed or lost its focus with the screen up: what was set is kept all the same
    protected override void OnApplicationQuit() => SaveChanges();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveChanges();
    }

    private void SaveChanges()
    {
        if (!_changed) return;
        _changed = false;
        DataManager<PreferenceData>.Save();
    }

    protected override void Update()
    {
        // M and F11 work while the screen is up: the switches follow them
        if (Alive(muteToggle) && muteToggle.IsOn != SoundManager.Muted) muteToggle.SetIsOnWithoutNotify(SoundManager.Muted);
        var window = SceneObject.World.Window;
        if (window is not null && Alive(fullscreenToggle) && fullscreenToggle.IsOn != window.Fullscreen)
            fullscreenToggle.SetIsOnWithoutNotify(window.Fullscreen);

        var input = SceneObject.World.Input;
        if (_confirm is not null)
        {
            if (Pressed(input, Key.Escape, GamepadButton.East)) _confirm.Dispose();
            else if (Pressed(input, Key.Enter, GamepadButton.South) || input.WasKeyPressed(Key.Space)) StartOver();
            return;
        }
        if (SceneObject.World.FrameCount == _openedFrame) return;   // the key that opened the screen is not for it
        if (Pressed(input, Key.Escape, GamepadButton.East) || input.WasButtonPressed(GamepadButton.Start)) Close();
        else if (Pressed(input, Key.Up, GamepadButton.DpadUp) || input.WasKeyPressed(Key.W)) MoveFocus(-1);
        else if (Pressed(input, Key.Down, GamepadButton.DpadDown) || input.WasKeyPressed(Key.Tab) || input.WasKeyPressed(Key.S)) MoveFocus(1);
        else if (Pressed(input, Key.Left, GamepadButton.DpadLeft) || input.WasKeyPressed(Key.A)) Nudge(-1);
        else if (Pressed(input, Key.Right, GamepadButton.DpadRight) || input.WasKeyPressed(Key.D)) Nudge(1);
        else if (Pressed(input, Key.Enter, GamepadButton.South) || input.WasKeyPressed(Key.Space)) Activate();
    }

    /// <summary>Saves what changed, gives the keys back and closes; the opener's close action runs after.</summary>
    public void Close() => Close(startedOver: false);

    private void Close(bool startedOver)
    {
        if (disposed) return;
        if (_confirm is not null) _confirm.Dispose();
        SaveChanges();
        KeyboardOwner.Release(this);
        Dispose();
        if (startedOver) _onStartOver?.Invoke();
        else _onClose?.Invoke();
    }

    private void SetMusicVolume(float v)
    {
        DataManager<PreferenceData>.Data.musicVolume = v;
        SoundManager.GlobalMusicVolume = v;
        ShowPercent(musicValue, v);
        _changed = true;
    }

    private void SetSoundVolume(float v)
    {
        DataManager<PreferenceData>.Data.soundVolume = v;
        SoundManager.GlobalSoundsVolume = v;
        ShowPercent(soundValue, v);
        _changed = true;
        // let the player hear the new level: a gate's chime, not a burst of them while dragging
        double now = SceneObject.World.UnscaledElapsed;
        if (now - _lastPreview < PreviewSeconds) return;
        _lastPreview = now;
        SoundManager.PlayLocalSound(SoundNames.Gate);
    }

    private const double PreviewSeconds = 0.25;
    private double _lastPreview = double.NegativeInfinity;

    private void AskStartOver()
    {
        if (_confirm is not null) return;
        var context = new PopupContext()
            .SetTitle(StartOverTitle)
            .SetText(new TextData(StartOverText).SetAnchor(TextAnchor.MiddleCenter))
            .SetButton(new ButtonData(StartOver).SetTitle(StartOverConfirm))
            .SetButton(new ButtonData(null).SetTitle(StartOverCancel))
            .SetDisposeCallback(() => _confirm = null);
        _confirm = PopupFactory.Instantiate(context);
    }

    /// <summary>Resets the progress through the save store, then closes and lets the opener rebuild stage 1.</summary>
    private void StartOver()
    {
        if (disposed) return;
        DataManager<LocalData>.Delete();
        _ = DataManager<LocalData>.Data;   // the default record, stored at once
        Debug.Log("Progress started over from stage 1.");
        Close(startedOver: true);
    }

    private void MoveFocus(int by)
    {
        if (_controls.Count == 0) return;
        _focus = (_focus + by + _controls.Count) % _controls.Count;
        ShowFocus();
    }

    private void Nudge(int direction)
    {
        if (Focused is not Slider slider) return;
        // whole steps, so ten presses go from silent to full whatever the value was
        float steps = MathF.Round(slider.Value / KeyStep) + direction;
        slider.Value = Math.Clamp(steps * KeyStep, slider.MinValue, slider.MaxValue);
    }

    private void Activate()
    {
        switch (Focused)
        {
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case Button button: button.OnClick.Invoke(); break;
        }
    }

    private void ShowFocus()
    {
        for (int i = 0; i < _marks.Count; i++)
            if (_marks[i] is { } mark && Alive(mark)) mark.SetActive(i == _focus);
    }

    private static bool Pressed(IInput input, Key key, GamepadButton button) => input.WasKeyPressed(key) || input.WasButtonPressed(button);

    private static void ShowPercent(Text? label, float v)
    {
        if (label is not null) label.Value = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static T Require<T>(T? part, string name) where T : class
        => part ?? throw new InvalidOperationException($"The settings template has no {name}; give {TemplatePath} one and set it on its SettingsView.");
}
