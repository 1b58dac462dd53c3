using Shoal.Engine;

namespace Project.Screens.Title;

/// <summary>Keeps a drop-shadow text showing what its source text shows (the source is set at run time).</summary>
public sealed class TextShadow : Behaviour
{
    [Serialized] public Text? source;
    private Text? _own;

    protected override void Awake() => _own = GetComponent<Text>();

    // before drawing, after everything that may have changed the source this frame
    protected override void LateUpdate()
    {
        if (_own is null || source is null) return;
        if (!ReferenceEquals(_own.Value, source.Value)) _own.Value = source.Value;
    }
}
