namespace Shoal.Engine;

/// <summary>Gamepad axes. Sticks run from -1 to 1, positive to the right and down; triggers from 0 to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
