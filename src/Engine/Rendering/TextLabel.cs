namespace Shoal.Engine;

public enum LabelAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the 3D scene at its transform (a text-mesh label). With <see cref="FaceCamera"/> (the default)
/// it is drawn turned toward each camera; otherwise it lies in the transform's XY plane, readable from the side
/// its forward axis points to. <see cref="Alpha"/> is the colour's alpha, so tweens fade it.
/// </summary>
public sealed class TextLabel : Behaviour, IFadeable, IRenderSetMember
{
    [Serialized] private string _text = "";
    [Serialized] private Rgba _color = Rgba.White;
    [Serialized] private float _characterSize = 1f;
    [Serialized] private int _fontSize = 48;
    [Serialized] private LabelAlignment _alignment = LabelAlignment.Center;
    [Serialized] private bool _faceCamera = true;
    [Serialized] private TextOutline _outline;

    int IRenderSetMember.RenderSetIndex { get; set; } = -1;

    /// <summary>Lines are separated by '\n'. Null is stored as "".</summary>
    public string Text { get => _text; set => _text = value ?? ""; }

    public Rgba Color { get => _color; set => _color = value; }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>Height of one line of text in world units, before the transform's scale. Positive.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A label's character size is a positive number of world units.");
            _characterSize = value;
        }
    }

    /// <summary>Pixel size the renderer draws glyphs at: sharpness only, the world size is <see cref="CharacterSize"/>.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is at least 1 pixel.");
            _fontSize = value;
        }
    }

    /// <summary>Horizontal placement of the lines against the transform's position; lines are centred vertically.</summary>
    public LabelAlignment Alignment { get => _alignment; set => _alignment = value; }

    public bool FaceCamera { get => _faceCamera; set => _faceCamera = value; }

    /// <summary>A rim around the glyphs (none by default); fading the label fades it with the text.</summary>
    public TextOutline Outline { get => _outline; set => _outline = value; }

    protected internal override void OnEnable() => SceneObject.World.Rendering.Labels.Add(this);

    protected internal override void OnDisable() => SceneObject.World.Rendering.Labels.Remove(this);
}
