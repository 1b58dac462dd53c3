using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The course view (spline, surface renderer and its builder on one node) and the goal: a checkered arch over a
/// checkered finish line, a little wider than the course.
/// </summary>
public static class CourseContent
{
    private static readonly Rgba CheckLight = new(0.97f, 0.97f, 0.95f);
    private static readonly Rgba CheckDark = new(0.1f, 0.1f, 0.12f);
    private static readonly Rgba PostColor = new(1f, 0.36f, 0.28f);
    private static readonly Rgba TrimColor = new(1f, 0.82f, 0.2f);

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

    private static SceneObject BuildGoal()
    {
        const float postX = 5.4f, postSize = 0.5f, postHeight = 5f;
        const float beamHeight = 1.2f, beamDepth = 0.4f;
        const float lineHalfWidth = 4.5f, lineDepth = 1.5f;

        var root = new SceneObject("goal");

        var b = new MeshBuilder();
        var post = Primitives.Box(new Vector3(postSize, postHeight, postSize));
        var trim = Primitives.Box(new Vector3(postSize * 1.4f, 0.3f, postSize * 1.4f));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * postX;
            b.Append(post, Matrix4x4.CreateTranslation(x, postHeight * 0.5f, 0f), PostColor);
            b.Append(trim, Matrix4x4.CreateTranslation(x, 0.15f, 0f), TrimColor);
            b.Append(trim, Matrix4x4.CreateTranslation(x, postHeight + beamHeight + 0.15f, 0f), TrimColor);
        }

        // the beam: two rows of squares between the posts' outer edges
        const int beamColumns = 14;
        float beamWidth = 2f * postX + postSize;
        float cell = beamWidth / beamColumns;
        var beamCell = Primitives.Box(new Vector3(cell, beamHeight * 0.5f, beamDepth));
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < beamColumns; col++)
        {
            float x = -beamWidth * 0.5f + (col + 0.5f) * cell;
            float y = postHeight + beamHeight * (0.25f + 0.5f * row);
            b.Append(beamCell, Matrix4x4.CreateTranslation(x, y, 0f), ((row + col) & 1) == 0 ? CheckLight : CheckDark);
        }

        // the finish line on the band, just above it so it never flickers with the surface
        const int lineColumns = 12;
        float lineCell = 2f * lineHalfWidth / lineColumns;
        var lineTile = Primitives.Plane(lineCell, lineDepth * 0.5f);
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < lineColumns; col++)
        {
            float x = -lineHalfWidth + (col + 0.5f) * lineCell;
            float z = lineDepth * (-0.25f + 0.5f * row);
            b.Append(lineTile, Matrix4x4.CreateTranslation(x, 0.03f, z), ((row + col) & 1) == 0 ? CheckLight : CheckDark);
        }

        var arch = new SceneObject("Arch");
        arch.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = arch.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("GoalArch");
        renderer.SharedMaterial = new Material("Goal", Rgba.White);

        var labelNode = new SceneObject("Label");
        labelNode.Transform.SetParent(root.Transform, worldPositionStays: false);
        labelNode.Transform.LocalPosition = new Vector3(0f, postHeight + beamHeight + 1.1f, 0f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Text = "GOAL";
        label.CharacterSize = 1.4f;
        label.FontSize = 96;
        label.Color = TrimColor;
        return root;
    }
}
