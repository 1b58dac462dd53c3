using System.Numerics;
using Raylib_cs;

namespace Shoal.Engine.Raylib;

/// <summary>Textured quads through raylib's immediate-mode batch.</summary>
internal static class ImmediateQuads
{
    /// <summary>
    /// Starts quads with a texture and a colour, with room for <paramref name="vertices"/>. The order matters to
    /// rlgl: a flush resets the texture, and a change of draw mode drops it, so the batch is made room in first and
    /// put into quad mode before the texture is set.
    /// </summary>
    public static void Begin(uint textureId, int vertices, ColorBytes color)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
