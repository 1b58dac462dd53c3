namespace Shoal.Engine;

/// <summary>
/// A renderer's own material. Marked as serialised data so that instantiating the renderer gives the copy a
/// new instance with the original's current values instead of sharing the original's instance.
/// </summary>
[Serialized]
internal sealed class RendererMaterial : Material
{
    private RendererMaterial() : base("", Rgba.White) { }  // used by instantiation, which then copies every field

    public RendererMaterial(Material source) : base(source) { }
}
