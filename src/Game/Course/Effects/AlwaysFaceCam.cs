using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Keeps a sprite or label square to the main camera: every frame its forward axis points back toward the
/// camera plane, or away from it with <see cref="isOpposite"/>, with world up kept up.
/// </summary>
[EyeOnly(EyeOnlyCallbacks.Update)]
public sealed class AlwaysFaceCam : Behaviour
{
    public Camera? cam;
    [Serialized] public bool isOpposite;
    // nothing reads a label's turn but the eye
    private bool _skip;

    protected override void Start()
    {
        if (!_skip) cam = Camera.Main;
    }

    // made during a frame, it gets its first Update only in the next one: face the camera already in the frame drawn now
    protected override void OnEnable()
    {
        _skip = SceneObject.World.SkipsEyeOnlyWork;
        if (_skip) return;
        if (!Alive(cam)) cam = Camera.Main;
        Update();
    }

    protected override void Update()
    {
        if (_skip || !Alive(cam)) return;
        var forward = cam.Transform.Forward;
        Transform.Rotation = Mathx.LookRotation(isOpposite ? forward : -forward, Vector3.UnitY);
    }
}
