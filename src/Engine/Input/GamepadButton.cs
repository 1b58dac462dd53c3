namespace Shoal.Engine;

/// <summary>Gamepad buttons by position, so South is A on an Xbox pad and Cross on a PlayStation pad.</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
    Start, Select,
}
