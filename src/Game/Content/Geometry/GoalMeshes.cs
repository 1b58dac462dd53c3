using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>The goal: a checkered arch over a checkered finish line, a little wider than the course.</summary>
public static class GoalMeshes
{
    private const float PostX = 5.4f, PostSize = 0.5f, PostHeight = 5f;
    private const float BeamHeight = 1.2f, BeamDepth = 0.4f;
    private const float LineHalfWidth = 4.5f, LineDepth = 1.5f;
    /// <summary>The top of the arch's beam over the line.</summary>
    public const float Height = PostHeight + BeamHeight;

    private static readonly Rgba CheckLight = new(0.97f, 0.97f, 0.95f);
    private static readonly Rgba CheckDark = new(0.1f, 0.1f, 0.12f);
    private static readonly Rgba PostColor = new(1f, 0.36f, 0.28f);
    public static readonly Rgba TrimColor = new(1f, 0.82f, 0.2f);

    /// <summary>The posts, the beam and the line in one mesh, the line at the origin across the course.</summary>
    public static Mesh Arch()
    {
        var b = new MeshBuilder();
        var post = Primitives.Box(new Vector3(PostSize, PostHeight, PostSize));
        var trim = Primitives.Box(new Vector3(PostSize * 1.4f, 0.3f, PostSize * 1.4f));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * PostX;
            b.Append(post, Matrix4x4.CreateTranslation(x, PostHeight * 0.5f, 0f), PostColor);
            b.Append(trim, Matrix4x4.CreateTranslation(x, 0.15f, 0f), TrimColor);
            b.Append(trim, Matrix4x4.CreateTranslation(x, PostHeight + BeamHeight + 0.15f, 0f), TrimColor);
        }

        // the beam: two rows of squares between the posts' outer edges
        const int beamColumns = 14;
        float beamWidth = 2f * PostX + PostSize;
        float cell = beamWidth / beamColumns;
        var beamCell = Primitives.Box(new Vector3(cell, BeamHeight * 0.5f, BeamDepth));
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < beamColumns; col++)
        {
            float x = -beamWidth * 0.5f + (col + 0.5f) * cell;
            float y = PostHeight + BeamHeight * (0.25f + 0.5f * row);
            b.Append(beamCell, Matrix4x4.CreateTranslation(x, y, 0f), ((row + col) & 1) == 0 ? CheckLight : CheckDark);
        }

        // the finish line on the band, just above it so it never flickers with the surface
        const int lineColumns = 12;
        float lineCell = 2f * LineHalfWidth / lineColumns;
        var lineTile = Primitives.Plane(lineCell, LineDepth * 0.5f);
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < lineColumns; col++)
        {
            float x = -LineHalfWidth + (col + 0.5f) * lineCell;
            float z = LineDepth * (-0.25f + 0.5f * row);
            b.Append(lineTile, Matrix4x4.CreateTranslation(x, 0.03f, z), ((row + col) & 1) == 0 ? CheckLight : CheckDark);
        }

        return b.Build("GoalArch");
    }
}
