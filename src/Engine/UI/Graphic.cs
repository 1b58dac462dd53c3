using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Something a canvas draws in its <see cref="RectTransform"/>: drawn in hierarchy order (later on top) and hit
/// by pointer events when <see cref="RaycastTarget"/> is set, whatever its alpha. A graphic belongs to the nearest
/// canvas above it; outside a canvas it is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour, IFadeable
{
    [Serialized] private Rgba _color = Rgba.White;
    [Serialized] private bool _raycastTarget = true;
    private RectTransform? _rect;

    public Rgba Color { get => _color; set => _color = value; }

    /// <summary>The alpha of <see cref="Color"/> (what fades change).</summary>
    public float Alpha { get => _color.A; set => _color = _color.WithAlpha(value); }

    /// <summary>Whether pointer events can hit this graphic (an invisible full-screen input layer keeps it on at alpha 0).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The state tint of a <see cref="Selectable"/> that targets this graphic; white otherwise. Updated at each UI refresh.</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    /// <summary>The graphic's rectangle; added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (Alive(_rect)) return _rect;
            return _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>What to draw with: <see cref="Color"/> times <see cref="Tint"/>, alpha times the canvas groups' alpha.</summary>
    public Rgba GetDisplayColor()
    {
        CanvasGroup.Evaluate(SceneObject, out float groupAlpha, out _, out _);
        var t = Tint;
        return new Rgba(_color.R * t.R, _color.G * t.G, _color.B * t.B, _color.A * t.A * groupAlpha);
    }

    /// <summary>The content's natural size in canvas units, which layout groups use when no <see cref="LayoutElement"/> says otherwise.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Makes sure a live graphic has its rectangle from the start (code checks for one to tell UI objects).</summary>
    protected internal override void Awake() => _ = RectTransform;

    internal bool CanBeHit
    {
        get
        {
            if (!_raycastTarget || !IsActiveAndEnabled) return false;
            CanvasGroup.Evaluate(SceneObject, out _, out _, out bool blocks);
            return blocks;
        }
    }
}
