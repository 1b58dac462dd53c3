namespace Shoal.Engine;

/// <summary>
/// Size hints for the layout group that places this element. A negative value (the default, −1) is unset: the
/// element's content decides (a nested layout group's needs, else the largest preferred size of its graphics).
/// </summary>
public sealed class LayoutElement : Behaviour
{
    [Serialized] private bool _ignoreLayout;
    [Serialized] private float _minWidth = -1, _minHeight = -1;
    [Serialized] private float _preferredWidth = -1, _preferredHeight = -1;
    [Serialized] private float _flexibleWidth = -1, _flexibleHeight = -1;

    /// <summary>The parent's layout group leaves this element where it is and gives it no space.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    public float MinWidth { get => _minWidth; set => _minWidth = value; }
    public float MinHeight { get => _minHeight; set => _minHeight = value; }
    public float PreferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    public float PreferredHeight { get => _preferredHeight; set => _preferredHeight = value; }

    /// <summary>Share of the space left after preferred sizes (relative to the siblings' flexible sizes).</summary>
    public float FlexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    public float FlexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }

    internal float Min(int axis) => axis == 0 ? _minWidth : _minHeight;
    internal float Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;
}
