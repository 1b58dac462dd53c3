namespace Shoal.Engine;

/// <summary>What a layout walk knows of a parent's rectangle.</summary>
internal enum ParentRectKind
{
    /// <summary>Not worked out: read the parent's rectangle fresh.</summary>
    Unknown,
    /// <summary>The parent has no rectangle (it counts as an empty one at its origin).</summary>
    None,
    /// <summary>Worked out in this walk, with nothing changed since.</summary>
    Known,
}
