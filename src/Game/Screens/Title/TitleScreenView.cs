using System.Globalization;
using Project.Game.Stage;
using R3;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Screens.Title;

/// <summary>
/// The overlay over a freshly built, waiting stage: shows the saved stage number, builds the stage on creation
/// and disposes itself when the stage's first drag starts the run. A tap on its settings button (or Esc, or the
/// pad's start button) opens the settings; a drag that begins on the button starts the run like any other.
/// </summary>
public sealed class TitleScreenView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/TitleScreen/TitleScreenView";
    public const int SortingGroup = 2;

    // the template's button; nothing in the flow wires or reads it
    [Serialized] internal Button? StartBtn;
    [Serialized] public Text? stageText;
    /// <summary>The settings button's rectangle: the steering layer above takes every touch, and its taps that land here open the settings.</summary>
    [Serialized] public RectTransform? settingsBtn;
    private StageView? stage;
#pragma warning disable CS0169 // reserved: no flow sets it
    private HomeView? homeView;
#pragma warning restore CS0169

    public static TitleScreenView Create() => ScreenLoader.Load<TitleScreenView>(TemplatePath, SortingGroup);

    protected override void Awake()
    {
        SoundManager.StopAllSounds();
        var label = stageText ?? throw new InvalidOperationException(
            $"The title screen template has no stageText; give {TemplatePath} a Text and set it on its TitleScreenView.");
        label.Value = "Stage " + DataManager<LocalData>.Data.stage.ToString(CultureInfo.InvariantCulture);
        StartGame();
    }

    /// <summary>Builds the stage of the saved stage number and closes this screen when its run starts.</summary>
    public void StartGame()
    {
        int number = DataManager<LocalData>.Data.stage;
        var model = StageFactory.Instantiate(new StageContext(number));
        stage = (StageView)model;
        stage.GameStart.Subscribe(Close).AddTo(SceneObject);
        stage.controllerView?.Tap.Subscribe(OnTap).AddTo(SceneObject);
    }

    protected override void Update()
    {
        if (KeyboardOwner.IsTaken) return;
        var input = SceneObject.World.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.Start)) OpenSettings();
    }

    private void OnTap(System.Numerics.Vector2 position)
    {
        if (!disposed && !KeyboardOwner.IsTaken && Alive(settingsBtn) && settingsBtn.SceneObject.ActiveInHierarchy
            && settingsBtn.GetScreenRect().Contains(position))
            OpenSettings();
    }

    // hidden at once: the running HUD opens in the same frame and must not stand over the title as it goes
    private void Close()
    {
        SceneObject.SetActive(false);
        Dispose();
    }

    /// <summary>Opens the settings over the waiting stage.</summary>
    public Settings.SettingsView OpenSettings() => Settings.SettingsView.Open(null, StartOver);

    // the progress is reset: this stage goes, and a new title builds stage 1
    private void StartOver()
    {
        var old = stage;
        Dispose();
        if (Alive(old)) old.Dispose();
        TitleScreenFactory.Instantiate();
    }
}
