using System.Numerics;

namespace Shoal.Engine;

/// <summary>A texture (a captured picture) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    [Serialized] private Texture2D? _texture;
    [Serialized] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set => _texture = value; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates from its lower left.</summary>
    public Rect UvRect { get => _uvRect; set => _uvRect = value; }

    public override Vector2 PreferredSize => _texture is null
        ? Vector2.Zero
        : new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
}
