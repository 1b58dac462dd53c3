using System.Collections;
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// A giant clam: its body kills by contact like any obstacle, and its upper shell snaps shut on a timer, killing
/// the fish within <see cref="attackRadius"/> on every frame while it is shut. The shell stays open for a second,
/// shuts for about 1.3 seconds and reopens; a cycle takes about 3.4 seconds.
/// </summary>
public sealed class ClamView : ObstacleView
{
    private static readonly Vector3 Shut = Vector3.Zero;
    private static readonly Vector3 Open = new(70f, 0f, 0f);

    [Serialized] public Transform? upperShell;
    [Serialized] public float attackRadius = 0.5f;
    [Serialized] public int maxKill = 50;
    [Serialized] public float delayTime = 1f;
    public float currentTime = 1f;

    private readonly Collider[] _near = new Collider[320];
    private Action? _onShut;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        hitTime -= dt;
        currentTime -= dt;
        // on every frame the timer is below 0: the shutting rotations and routines overlap until one reopens it
        if (currentTime < 0 && upperShell is not null)
            upperShell.LocalRotateTo(Shut, 0.2f).OnComplete(_onShut ??= StartAttack);
    }

    private void StartAttack()
    {
        if (Alive(this)) StartCoroutine(AttackCR());
    }

    private IEnumerator AttackCR()
    {
        float elapsed = 0f;
        elapsed += Time.DeltaTime;
        AttackStep();
        yield return null;
        while (elapsed < 0.1f)
        {
            elapsed += Time.DeltaTime;
            AttackStep();
            yield return null;
        }
        yield return new WaitForSeconds(0.9f);
        currentTime = delayTime;
        yield return null;
        upperShell?.LocalRotateTo(Open, 0.5f);
    }

    /// <summary>Kills the fish within reach, at most <see cref="maxKill"/> + 1 of them.</summary>
    public void AttackStep()
    {
        int n = Physics.OverlapSphereNonAlloc(Transform.Position, attackRadius, _near);
        KillFishAmong(_near, n, maxKill);
    }
}
