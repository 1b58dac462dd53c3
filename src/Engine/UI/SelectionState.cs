namespace Shoal.Engine;

/// <summary>The visual state of a <see cref="Selectable"/>, which picks its tint.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
