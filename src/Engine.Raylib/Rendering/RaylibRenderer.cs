using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>Draws the world into the window once per frame.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private string? _capturePath;

    /// <summary>Saves the next drawn frame as a PNG (read from the back buffer before it is shown).</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public void Render(World world)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(40, 120, 160, 255));
        if (_capturePath is not null)
        {
            SaveScreen(_capturePath);
            _capturePath = null;
        }
        RL.EndDrawing();
    }

    private static void SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) Debug.LogError($"Could not write the screenshot {full}.");
        }
        finally { RL.UnloadImage(image); }
    }

    public void RenderCamera(Camera camera) { }

    public bool ReadPixels(RenderTexture source, Texture2D destination) => false;

    public void Dispose() { }
}
