using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle, optionally only partly drawn
/// (<see cref="ImageType.Filled"/>): a bar or a clock sweep that shows <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private ImageType _type;
    [Serialized] private FillMethod _fillMethod;
    [Serialized] private int _fillOrigin;
    [Serialized] private float _fillAmount = 1f;
    [Serialized] private bool _fillClockwise = true;
    [Serialized] private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public ImageType Type { get => _type; set => _type = value; }

    /// <summary>Changing the method resets an origin the new method does not have to 0.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            if (_fillOrigin >= OriginCount(value)) _fillOrigin = 0;
        }
    }

    /// <summary>
    /// The edge or point the fill starts from: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
    /// 1 right, 2 top, 3 left. Throws for a value the current <see cref="FillMethod"/> does not have.
    /// </summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if ((uint)value >= (uint)OriginCount(_fillMethod))
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"A {_fillMethod} fill has origins 0 to {OriginCount(_fillMethod) - 1}; set FillMethod first.");
            _fillOrigin = value;
        }
    }

    /// <summary>The drawn fraction, kept within 0..1 (NaN counts as 0). Only used with <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial sweep from its origin.</summary>
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    /// <summary>Draw the sprite at its aspect ratio inside the rectangle, placed by the pivot, instead of stretching it.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>The sprite's size in pixels (one pixel per canvas unit), or zero without a sprite.</summary>
    public override Vector2 PreferredSize => _sprite is null ? Vector2.Zero : new Vector2(_sprite.Rect.Width, _sprite.Rect.Height);

    /// <summary>Sizes the rectangle to the sprite's pixel size; does nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.SizeDelta = PreferredSize;
    }

    /// <summary>The area the sprite is drawn over, in the space of <see cref="RectTransform.Rect"/>.</summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        if (!_preserveAspect || _sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = _sprite.Rect.Width / _sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > r.Width / r.Height)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// For a simple image or a horizontal or vertical fill: the drawn part of <see cref="GetDrawRect"/> and, in
    /// <paramref name="spriteFraction"/>, the part of the sprite it shows (0..1 of the sprite's rectangle, y up).
    /// Throws for a radial fill, which is a sweep of <see cref="FillAmount"/> × 360° from the origin, not a rectangle.
    /// </summary>
    public Rect GetFillRect(out Rect spriteFraction)
    {
        var r = GetDrawRect();
        spriteFraction = new Rect(0, 0, 1, 1);
        if (_type != ImageType.Filled) return r;
        float a = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                spriteFraction = new Rect(_fillOrigin == 1 ? 1 - a : 0, 0, a, 1);
                return new Rect(r.X + (_fillOrigin == 1 ? r.Width * (1 - a) : 0), r.Y, r.Width * a, r.Height);
            case FillMethod.Vertical:
                spriteFraction = new Rect(0, _fillOrigin == 1 ? 1 - a : 0, 1, a);
                return new Rect(r.X, r.Y + (_fillOrigin == 1 ? r.Height * (1 - a) : 0), r.Width, r.Height * a);
            default:
                throw new InvalidOperationException($"'{Name}' has a radial fill, which is not a rectangle: draw a sweep of FillAmount × 360° from FillOrigin.");
        }
    }

    private static int OriginCount(FillMethod m) => m == FillMethod.Radial360 ? 4 : 2;
}
