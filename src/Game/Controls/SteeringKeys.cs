using Project.Game.Stage;
using Shoal.Engine;

namespace Project.Game.Controls;

/// <summary>
/// Steering without a mouse: the arrow keys, A/D, the gamepad's d-pad and left stick feed the steering layer's
/// drag stream, so they start the run and change lanes exactly as a drag of the same length would.
/// </summary>
public sealed class SteeringKeys : Behaviour
{
    /// <summary>World units of lane per drag pixel (of the reference screen): the stage's conversion of drag deltas.</summary>
    public const float LaneUnitsPerPixel = 0.007f;

    /// <summary>Lane units per second at full deflection: across all six lanes in under a second, a brisk drag.</summary>
    [Serialized] public float laneSpeed = 7f;

    private ControllerView? _control;

    protected override void Awake() => _control = GetComponent<ControllerView>();

    /// <summary>-1 (full left) to 1 (full right) from every steering input held this frame.</summary>
    public static float Direction(IInput input)
    {
        float keys = 0f;
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D) || input.IsButtonDown(GamepadButton.DpadRight)) keys += 1f;
        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A) || input.IsButtonDown(GamepadButton.DpadLeft)) keys -= 1f;
        return Math.Clamp(keys + input.GetAxis(GamepadAxis.LeftX), -1f, 1f);
    }

    protected override void Update()
    {
        if (_control is null || Project.Screens.KeyboardOwner.IsTaken) return;   // the keys change a setting meanwhile
        float direction = Direction(SceneObject.World.Input);
        if (direction == 0f) return;
        _control.Drag.OnNext(direction * laneSpeed * Time.DeltaTime / LaneUnitsPerPixel);
    }
}
