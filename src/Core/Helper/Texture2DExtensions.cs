using System.Numerics;
using Shoal.Engine;

namespace Torvel.Core.Helper;

public static class Texture2DExtensions
{
    /// <summary>A sprite over the whole texture with its pivot at the lower-left corner; null for a null texture.</summary>
    public static Sprite? ConvertToSprite(this Texture2D? texture) => texture.ConvertToSprite(Vector2.Zero);

    /// <summary>A sprite over the whole texture with the given normalised pivot; null for a null texture.</summary>
    public static Sprite? ConvertToSprite(this Texture2D? texture, Vector2 pivot)
        => texture is null ? null : Sprite.Create(texture, (0, 0, texture.Width, texture.Height), pivot);
}
