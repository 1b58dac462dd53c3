using System.Numerics;
using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.Title;

/// <summary>A scene piece that shows the current character's school, waiting and turned toward the viewer.</summary>
public sealed class HomeView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/TitleScreen/HomeView";

    public static HomeView Create(Transform? parent) => Instantiate(Templates.Load<HomeView>(TemplatePath), parent);

    protected override void Awake()
    {
        var runner = RunnerView.CreateCurrent(Transform);
        runner.Transform.EulerAngles = new Vector3(0, 180, 0);
    }
}
