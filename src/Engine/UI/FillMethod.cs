namespace Shoal.Engine;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Origin 0: from the left edge; 1: from the right edge.</summary>
    Horizontal,
    /// <summary>Origin 0: from the bottom edge; 1: from the top edge.</summary>
    Vertical,
    /// <summary>A sweep around the centre. Origin 0: bottom, 1: right, 2: top, 3: left; see <see cref="Image.FillClockwise"/>.</summary>
    Radial360,
}
