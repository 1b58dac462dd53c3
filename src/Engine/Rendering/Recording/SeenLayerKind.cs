namespace Shoal.Engine;

/// <summary>What a <see cref="SeenLayer"/> is.</summary>
public enum SeenLayerKind
{
    /// <summary>A UI image or raw image.</summary>
    Ui,
    /// <summary>A mesh renderer, in its material colour times its vertex colours, faded by the camera's fog (lighting is not applied).</summary>
    Mesh,
    /// <summary>A camera's clear colour, or its atmosphere's backdrop: nothing nearer covers the point.</summary>
    Clear,
}
