using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Sea;

/// <summary>
/// Rocks its node about its base like seaweed in a current: a slow lean to and fro around the pose it was placed
/// with, each plant at its own phase (from where it stands, so no random draw is spent on looks).
/// </summary>
[EyeOnly(EyeOnlyCallbacks.Update)]
public sealed class Sway : Behaviour
{
    [Serialized] public float degrees = 9f;
    [Serialized] public float period = 3.2f;

    private Quaternion _rest;
    private float _phase;

    protected override void Start()
    {
        _rest = Transform.LocalRotation;
        var p = Transform.Position;
        _phase = (p.X * 0.61f + p.Z * 0.37f) % (2f * MathF.PI);
    }

    protected override void Update()
    {
        if (SceneObject.World.SkipsEyeOnlyWork) return;
        float t = Time.Elapsed * (2f * MathF.PI / period) + _phase;
        float lean = degrees * (MathF.PI / 180f);
        var tilt = Quaternion.CreateFromYawPitchRoll(0f, lean * 0.4f * MathF.Sin(t * 0.7f + 1f), lean * MathF.Sin(t));
        Transform.LocalRotation = _rest * tilt;
    }
}
