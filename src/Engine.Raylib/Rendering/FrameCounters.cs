/*
 * Holds plain integer tallies that are raised in place; Clear zeroes them together, and ToStats
 * copies their current values, so it has to run before the next Clear.
 */
namespace Shoal.Engine.Raylib;

/// <summary>Counts gathered while drawing; turned into <see cref="RenderStats"/> at the end.</summary>
internal sealed class FrameCounters
{
    public int Cameras, MeshDrawCalls, MeshesDrawn, MeshesCulled, Labels, Particles, UiGraphics, FillsFolded, MeshVertices;

    public void Clear() => Cameras = MeshDrawCalls = MeshesDrawn = MeshesCulled = Labels = Particles = UiGraphics = FillsFolded = MeshVertices = 0;

    public RenderStats ToStats() => new(Cameras, MeshDrawCalls, MeshesDrawn, MeshesCulled, Labels, Particles, UiGraphics) { FillsFolded = FillsFolded, MeshVertices = MeshVertices };
}
