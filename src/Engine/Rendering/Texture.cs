namespace Shoal.Engine;

/// <summary>
/// An image a <see cref="Material"/> can show: pixels kept in memory (<see cref="Texture2D"/>) or drawn by a camera
/// into the window's renderer (<see cref="RenderTexture"/>).
/// </summary>
public abstract class Texture
{
    private protected Texture(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Back-end data (the window's GPU texture or frame buffer).</summary>
    public object? BackendData { get; set; }
}
