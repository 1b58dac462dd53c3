using Shoal.Engine;

namespace Project.Screens;

/// <summary>
/// Marks the one button of a screen that Enter or Space presses (continue, restart): it sits on the same object
/// as that <see cref="Button"/>.
/// </summary>
public sealed class MainButton : Behaviour
{
    /// <summary>The marked button, or null when the marker was put on an object without one.</summary>
    public Button? Button => GetComponent<Button>();
}
