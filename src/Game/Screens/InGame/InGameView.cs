using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.InGame;

/// <summary>The in-game HUD: a timing gauge and a full-screen crack picture, each shown on demand.</summary>
public sealed class InGameView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/InGame/InGameView";
    public const int SortingGroup = 3;

    [Serialized] public TimingBar? timingBar;
    [Serialized] public Image? crackImage;

    public static InGameView Create() => ScreenLoader.Load<InGameView>(TemplatePath, SortingGroup);

    protected override void Awake() => CrackScreen(false);

    public void SetContext(InGameContext context) { }

    public void CrackScreen(bool isShow) => crackImage?.SceneObject.SetActive(isShow);

    public void ShowTimingBar(bool isShow) => timingBar?.SceneObject.SetActive(isShow);

    /// <summary>Sets the gauge to <paramref name="val"/>, clamped to 0..1 (see <see cref="TimingBar.SetVal"/>).</summary>
    public void SetTimingBar(float val) => RequireBar().SetVal(val);

    private TimingBar RequireBar()
        => timingBar ?? throw new InvalidOperationException($"The HUD template {TemplatePath} has no timingBar; set it on its InGameView.");
}
