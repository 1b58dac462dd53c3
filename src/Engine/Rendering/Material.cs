namespace Shoal.Engine;

/// <summary>
/// Surface look: a colour with alpha, optionally a texture. A material is an asset shared by reference: every
/// renderer that names it as <see cref="Renderer.SharedMaterial"/> draws it, and copies of a template keep it.
/// A renderer's <see cref="Renderer.Material"/> is its own instance, so changing that never changes the shared one.
/// </summary>
/// <remarks>Not sealed only because a renderer's own instance is an internal subtype that instantiation deep-copies.</remarks>
public class Material
{
    public Material(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A new material with the current values of <paramref name="source"/>, named "… (Instance)".</summary>
    public Material(Material source) : this(source.Name + " (Instance)", source.Color)
    {
        Unlit = source.Unlit;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
    }

    public string Name { get; set; }
    public Rgba Color { get; set; }
    /// <summary>Drawn without lighting (labels, effects, sky).</summary>
    public bool Unlit { get; set; }
    /// <summary>
    /// Multiplied with <see cref="Color"/> where the mesh has texture coordinates (<see cref="Mesh.Uv"/>); null, or a
    /// mesh without them, draws the colour alone. A <see cref="RenderTexture"/> shows what its camera drew this
    /// frame; that camera leaves out the surfaces that show its own target.
    /// </summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats across the surface (tiling); (1, 1) maps the texture once.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    public override string ToString() => $"{Name} {Color}";
}
