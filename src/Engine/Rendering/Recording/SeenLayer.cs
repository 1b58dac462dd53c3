namespace Shoal.Engine;

/// <summary>
/// One thing seen at a point of the picture: a UI graphic, a mesh, or a camera's clear colour. <see cref="Color"/> is
/// what it adds there (a UI image's colour times its sprite's pixel under the point; a mesh's material colour).
/// </summary>
public readonly record struct SeenLayer(SeenLayerKind Kind, EngineObject? Source, Rgba Color, float Depth)
{
    public override string ToString() => $"{Kind} {(Source is null ? "" : Source.Name)} {Color}";
}
