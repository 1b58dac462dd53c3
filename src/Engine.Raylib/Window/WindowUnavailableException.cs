namespace Shoal.Engine.Raylib;

/// <summary>raylib could not open the window (no usable OpenGL on the display, for instance).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
