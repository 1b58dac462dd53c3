using Project.Game.Course;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Runner;

/// <summary>A follower of the school (no follower appears in play yet).</summary>
public sealed class FollowerView : AbstractView
{
    public const string TemplateFolder = "Prefabs/Game/Followers";

    public CourseData? courseData;
    public float lane;
    public RunnerView? runner;
    public float offsetX;
    public float offsetZ;
    public bool isStarted;

    public static FollowerView CreateRandom()
    {
        var templates = Resources.LoadAll<FollowerView>(TemplateFolder);
        if (templates.Count == 0) return new SceneObject("Follower").AddComponent<FollowerView>();
        return Instantiate(templates[GlobalRandom.Range(0, templates.Count)]);
    }

    public void StartRun() => isStarted = true;
}
