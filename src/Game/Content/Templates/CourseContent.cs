using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The course view (spline, surface renderer and its builder on one node) and the goal: the checkered arch and
/// finish line of <see cref="GoalMeshes"/> under its word.
/// </summary>
public static class CourseContent
{
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(CourseView.TemplatePath, BuildCourseView);
        store.RegisterTemplate(CourseView.GoalPath, BuildGoal);
    }

    private static SceneObject BuildCourseView()
    {
        var node = new SceneObject("CourseView");
        var view = node.AddComponent<CourseView>();
        var spline = node.AddComponent<CourseSpline>();
        var renderer = node.AddComponent<MeshRenderer>();
        // the surface carries its colours per vertex; the material only multiplies them
        var material = new Material("Course", Rgba.White);
        renderer.SharedMaterial = material;
        var surface = node.AddComponent<CourseSurface>();
        // a pale stone path on the sand with dark edges; the two shades differ just enough to show the speed
        surface.bandColor = Rgba.FromHex("#4FAEAC");
        surface.bandColorAlt = Rgba.FromHex("#58B6B3");
        surface.railColor = Rgba.FromHex("#1D6270");
        surface.skirtColor = Rgba.FromHex("#174F5C");
        surface.spline = spline;
        surface.meshRenderer = renderer;
        view.spline = spline;
        view.material = material;
        node.AddComponent<Project.Game.Sea.SeaBed>().spline = spline;
        return node;
    }

    /// <summary>How far left of the arch's middle the goal's name stands, and how high (world units).</summary>
    public const float GoalSignX = 2.6f;
    public const float GoalSignHeight = GoalMeshes.Height + 1.1f;

    private static SceneObject BuildGoal()
    {
        var root = new SceneObject("goal");

        var arch = new SceneObject("Arch");
        arch.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = arch.AddComponent<MeshRenderer>();
        renderer.Mesh = GoalMeshes.Arch();
        renderer.SharedMaterial = new Material("Goal", Rgba.White);

        var labelNode = new SceneObject("Label");
        labelNode.Transform.SetParent(root.Transform, worldPositionStays: false);
        // left of the middle: the boss's hit points stand on the right at the same height
        labelNode.Transform.LocalPosition = new Vector3(-GoalSignX, GoalSignHeight, 0f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Text = "GOAL";
        label.CharacterSize = 1.4f;
        label.FontSize = 96;
        label.Color = GoalMeshes.TrimColor;
        var reveal = root.AddComponent<Project.Game.Course.ShownWhilePlaying>();
        reveal.sign = labelNode;
        return root;
    }
}
