namespace Shoal.Engine;

/// <summary>Draws the world once per frame, after LateUpdate. The headless host has none.</summary>
public interface IRenderer
{
    void Render(World world);
}
