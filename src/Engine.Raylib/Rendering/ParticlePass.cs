/*
 * Expands each particle of a camera's draw list into one camera-facing quad, all sharing a small
 * disc texture that is built on the CPU. Queue does the per-frame work and gets the texture from
 * Sprite, which keeps it in _sprite until Dispose. Blending, depth writes and culling are not set
 * here, so the caller must set them and hold them until its flush.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>Draws every live particle as a round sprite turned to the camera, in raylib's batch.</summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    private const int SpriteSize = 32;
    private const int Chunk = 1024;  // quads per batch check

    private Raylib_cs.Texture2D _sprite;

    /// <summary>Adds the particles' quads to raylib's batch; the caller flushes it.</summary>
    public void Queue(CameraDrawList list, FrameCounters counters)
    {
        var effects = list.Particles;
        if (effects.Length == 0) return;
        var view = list.View;
        uint sprite = Sprite().Id;
        // Half axes make Size the full edge length: a Size of 2 reaches 1 unit either side of
        // Position.
        var right = view.Right * 0.5f;
        var up = view.Up * 0.5f;
        for (int e = 0; e < effects.Length; e++)
        {
            var particles = effects[e].Particles;
            for (int start = 0; start < particles.Length; start += Chunk)
            {
                // 2500 particles go out as 1024, 1024 and 452.
                int end = Math.Min(particles.Length, start + Chunk);
                ImmediateQuads.Begin(sprite, 4 * (end - start), new ColorBytes(255, 255, 255, 255));
                for (int i = start; i < end; i++)
                {
                    ref readonly var p = ref particles[i];
                    // Skipped particles emit no vertices, so the count given to Begin is an upper
                    // limit.
                    if (p.Size <= 0f || p.Color.A <= 0f) continue;
                    var c = ColorBytes.From(p.Color);
                    var r = right * p.Size;
                    var u = up * p.Size;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    ImmediateQuads.Vertex(p.Position - r + u, 0f, 0f);
                    ImmediateQuads.Vertex(p.Position - r - u, 0f, 1f);
                    ImmediateQuads.Vertex(p.Position + r - u, 1f, 1f);
                    ImmediateQuads.Vertex(p.Position + r + u, 1f, 0f);
                    counters.Particles++;
                }
                ImmediateQuads.End();
            }
        }
    }

    /// <summary>A white disc with a soft rim, made on first use.</summary>
    private Raylib_cs.Texture2D Sprite()
    {
        if (_sprite.Id != 0) return _sprite;
        var pixels = new ColorBytes[SpriteSize * SpriteSize];
        // 15.5, midway between the two central texels, keeps the disc symmetric.
        float c = (SpriteSize - 1) * 0.5f;
        for (int y = 0; y < SpriteSize; y++)
        for (int x = 0; x < SpriteSize; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (SpriteSize * 0.5f);
            // Opaque up to d = 0.85, half at 0.925, zero from 1; corners, at about 1.37, clamp to
            // zero.
            float a = Math.Clamp((1f - d) / 0.15f, 0f, 1f);
            byte shade = (byte)(235 + 20 * Math.Clamp(1f - d, 0f, 1f));  // slightly brighter middle
            pixels[y * SpriteSize + x] = new ColorBytes(shade, shade, shade, (byte)(a * 255f));
        }
        fixed (ColorBytes* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sprite = RL.LoadTextureFromImage(image);
        }
        // Must precede the filter call: trilinear filtering needs the mipmap count this writes
        // into _sprite.
        RL.GenTextureMipmaps(ref _sprite);
        RL.SetTextureFilter(_sprite, TextureFilter.Trilinear);
        return _sprite;
    }

    public void Dispose()
    {
        if (_sprite.Id != 0) RL.UnloadTexture(_sprite);
        // Clearing the id makes a second Dispose harmless.
        _sprite = default;
    }
}
