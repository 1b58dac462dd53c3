using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Enemy;

/// <summary>
/// Poses the boss from its animator: the jaw snaps open and shut through the "Bite" state, the tail sweeps and the
/// body rolls a little all the time.
/// </summary>
public sealed class BossJaw : Behaviour
{
    public const string BiteState = "Bite";

    [Serialized] public Animator? anim;
    [Serialized] public Transform? jaw;
    [Serialized] public Transform? tail;
    [Serialized] public Transform? body;
    /// <summary>How far the jaw drops at the height of a bite, degrees.</summary>
    [Serialized] public float openAngle = 38f;

    private Action<Animator>? _onSampled;
    private Quaternion _bodyRest = Quaternion.Identity;

    /// <summary>The jaw's opening in the last pose, 0 shut to 1 wide.</summary>
    public float Opening { get; private set; }

    // the sway turns the body about the way the template stood it
    protected override void Awake()
    {
        if (body is not null) _bodyRest = body.LocalRotation;
    }

    protected override void OnEnable()
    {
        if (anim is null) return;
        _onSampled ??= Pose;
        anim.Sampled += _onSampled;
    }

    protected override void OnDisable()
    {
        if (anim is not null && _onSampled is not null) anim.Sampled -= _onSampled;
    }

    private void Pose(Animator a)
    {
        float t = Time.Elapsed;
        // a bite opens fast, holds, and slams shut; between bites the jaw hangs slightly open
        float open = 0.08f + 0.04f * MathF.Sin(t * 2.1f);
        if (a.CurrentStateName == BiteState)
        {
            float p = a.Phase;
            open = p < 0.35f ? p / 0.35f : p < 0.55f ? 1f : MathF.Max(0f, 1f - (p - 0.55f) / 0.2f);
        }
        Opening = open;
        if (jaw is not null) jaw.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, open * openAngle * (MathF.PI / 180f));
        if (tail is not null) tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * MathF.Sin(t * 3.2f));
        if (body is not null) body.LocalRotation = _bodyRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.06f * MathF.Sin(t * 3.2f));
    }
}
