using System.Globalization;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.FailUI;

/// <summary>The fail screen: the stage that was lost and one big button that restarts it.</summary>
public sealed class FailUIView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/FailUI/FailUIView";
    public const int SortingGroup = 4;

    [Serialized] public Button? restartBtn;
    [Serialized] public Text? stageText;

    public static FailUIView Create() => ScreenLoader.Load<FailUIView>(TemplatePath, SortingGroup);

    protected override void Awake()
    {
        _ = restartBtn ?? throw new InvalidOperationException(
            $"The fail screen template has no restartBtn; give {TemplatePath} a Button and set it on its FailUIView.");
        if (stageText is not null)
            stageText.Value = "Stage " + DataManager<LocalData>.Data.stage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the restart button call only <paramref name="callback"/> (nothing when null); template listeners stay.</summary>
    public void SetRestartAction(Action? callback)
    {
        var button = restartBtn!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            Close();
            callback?.Invoke();
        });
    }

    // gone at once with the lost stage's camera: the stage built next opens in this frame and must not show under
    // this screen or beside the old picture as they go at the frame's end
    private void Close()
    {
        if (Alive(Project.Game.Stage.CameraView.Instance)) Project.Game.Stage.CameraView.Instance.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }
}
