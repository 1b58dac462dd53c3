namespace Shoal.Engine;

/// <summary>One UI graphic to draw (an <see cref="Image"/>, <see cref="Text"/> or <see cref="RawImage"/>) with its display colour (tint and canvas groups applied; alpha above 0).</summary>
public readonly record struct UiDraw(Graphic Graphic, Rgba Color);
