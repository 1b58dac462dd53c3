using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Flashes its node's mesh: <see cref="onColor"/> for the first <see cref="onFor"/> seconds of every
/// <see cref="period"/>, <see cref="offColor"/> for the rest, on the engine's time so every lamp flashes together.
/// Only the eye needs it: a world that skips eye-only work never touches the lamp.
/// </summary>
[EyeOnly(EyeOnlyCallbacks.Update)]
public sealed class BlinkingLight : Behaviour
{
    [Serialized] public Rgba onColor = Rgba.FromHex("#FF3B2F");
    [Serialized] public Rgba offColor = Rgba.FromHex("#5C1A17");
    [Serialized] public float period = 1.2f;
    [Serialized] public float onFor = 0.3f;

    private MeshRenderer? _lamp;
    private int _shown = -1;   // -1 nothing set yet, 0 off, 1 on

    protected override void Awake() => _lamp = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_lamp is null || SceneObject.World.SkipsEyeOnlyWork) return;
        int on = Time.Elapsed % period < onFor ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        _lamp.Material.Color = on == 1 ? onColor : offColor;
    }
}
