namespace Shoal.Engine;

/// <summary>
/// An off-screen image a <see cref="Camera"/> renders into (its <see cref="Camera.TargetTexture"/>). The pixels
/// live in the window's renderer; read them with <see cref="Texture2D.ReadPixels(RenderTexture)"/>, or show them
/// on a surface as a <see cref="Material.MainTexture"/> (the picture of that frame: cameras with a target texture
/// draw before the window's cameras).
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Throws unless both sides are at least 1.</summary>
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(Checked(width, height), height, name)
    {
    }

    private static int Checked(int width, int height)
        => width > 0 && height > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is at least 1×1, not {width}×{height}.");

    /// <summary>
    /// The texture that <see cref="Texture2D.ReadPixels()"/> reads from in the current world
    /// (<see cref="RenderRegistry.ActiveTexture"/>); null in every new world. Callers that set it restore the
    /// previous value when done.
    /// </summary>
    public static RenderTexture? Active
    {
        get => World.Current.Rendering.ActiveTexture;
        set => World.Current.Rendering.ActiveTexture = value;
    }

    /// <summary>Copies this texture's pixels into <paramref name="destination"/>; see <see cref="Texture2D.ReadPixels(RenderTexture)"/>.</summary>
    public bool ReadInto(Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        return destination.ReadPixels(this);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
