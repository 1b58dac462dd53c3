using System.Globalization;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Screens.Title;

/// <summary>
/// The overlay over a freshly built, waiting stage: shows the saved stage number, builds the stage on creation
/// and disposes itself when the stage's first drag starts the run.
/// </summary>
public sealed class TitleScreenView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/TitleScreen/TitleScreenView";
    public const int SortingGroup = 2;

    // the template's button; nothing in the flow wires or reads it
    [Serialized] internal Button? StartBtn;
    [Serialized] public Text? stageText;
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
        int stage = DataManager<LocalData>.Data.stage;
        var model = StageFactory.Instantiate(new StageContext(stage));
        ((StageView)model).GameStart.Subscribe(Close).AddTo(SceneObject);
    }

    // hidden at once: the running HUD opens in the same frame and must not stand over the title as it goes
    private void Close()
    {
        SceneObject.SetActive(false);
        Dispose();
    }
}
