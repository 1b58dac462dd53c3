namespace Shoal.Engine;

/// <summary>
/// Surface look: a colour with alpha. Renderers share a material until one asks for its own instance
/// (<see cref="MeshRenderer.Material"/>), so changing an instance never changes the template's.
/// </summary>
public sealed class Material
{
    public Material(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    public Material(Material source) : this(source.Name + " (Instance)", source.Color)
    {
        Unlit = source.Unlit;
    }

    public string Name { get; set; }
    public Rgba Color { get; set; }
    /// <summary>Drawn without lighting (labels, effects, sky).</summary>
    public bool Unlit { get; set; }
}
