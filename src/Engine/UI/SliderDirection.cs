namespace Shoal.Engine;

/// <summary>Which edge of a <see cref="Slider"/> is its minimum value.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
