using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>A gate's arch, standing on its base at the origin: two pillars on pale caps under a beam.</summary>
public static class GateMeshes
{
    public const float PillarX = 1.3f, PillarHeight = 2.8f, PillarSize = 0.3f;
    public const float BeamY = PillarHeight + 0.2f;

    /// <summary>The arch in <paramref name="frame"/>'s colour with its caps and beam in <paramref name="trim"/>.</summary>
    public static Mesh Arch(string name, Rgba frame, Rgba trim)
    {
        var b = new MeshBuilder();
        var pillar = Primitives.Box(new Vector3(PillarSize, PillarHeight, PillarSize));
        var cap = Primitives.Box(new Vector3(PillarSize * 1.5f, 0.22f, PillarSize * 1.5f));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * PillarX;
            b.Append(pillar, Matrix4x4.CreateTranslation(x, PillarHeight * 0.5f, 0f), frame);
            b.Append(cap, Matrix4x4.CreateTranslation(x, 0.11f, 0f), trim);
        }
        b.Append(Primitives.Box(new Vector3(2f * PillarX + PillarSize * 1.6f, 0.5f, 0.4f)), Matrix4x4.CreateTranslation(0f, BeamY, 0f), trim);
        b.Append(Primitives.Box(new Vector3(2f * PillarX + PillarSize * 1.2f, 0.12f, 0.44f)), Matrix4x4.CreateTranslation(0f, BeamY - 0.27f, 0f), frame);
        return b.Build(name);
    }
}
