using System.Numerics;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Enemy;

/// <summary>
/// One fish of an enemy crowd: it holds its slot in the crowd's rings and fights the player's fish by contact. One
/// strike of a player fish kills it.
/// </summary>
public sealed class EnemyFish : AbstractView, IDamagable
{
    public const string TemplatePath = "Prefabs/Game/Enemy/EnemyFish";

    public float yOffset;
    [Serialized] public float attackSpeed = 0.5f;
    private float attackCooldown;
    [Serialized] public EnemyCrowd? Crowd;
    private Vector3 targetPos;
    private float moveSpeed = 2f;
    /// <summary>When set, collision contacts are ignored.</summary>
    public bool isHit;

    /// <summary>The tail fin, beaten about its joint; set by the template.</summary>
    [Serialized] public Transform? tail;
    private float _phase;
    // the last full move: the position it read, the target and the place it wrote, and the node's version after;
    // known only when that write left the local position's bits as they were (the fish stood still)
    private bool _restKnown;
    private int _restVersion;
    private Vector3 _restRead, _restTarget, _restWritten;

    public float AttackCooldown => attackCooldown;
    public Vector3 TargetPos => targetPos;

    public static EnemyFish Create(EnemyCrowd parent)
    {
        var fish = Create(parent.Transform);
        fish.Crowd = parent;
        return fish;
    }

    public static EnemyFish Create(Transform? parent)
    {
        var template = Templates.Load<EnemyFish>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        yOffset = GlobalRandom.Range(0f, 0.5f);
        // the tail's phase varies per fish without another draw
        _phase = yOffset * 25f;
    }

    protected override void Update()
    {
        attackCooldown -= Time.DeltaTime;
        if (tail is not null && !SceneObject.World.SkipsEyeOnlyWork) tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Sin(_phase + 11f * Time.Elapsed));
    }

    /// <summary>Swims toward its slot, lifted by its own height offset, at most <c>moveSpeed</c> units a second.</summary>
    public void MoveTo(Vector3 slot) => MoveTo(slot, Time.DeltaTime);

    /// <summary>As <see cref="MoveTo(Vector3)"/>, with the frame's time the caller has read.</summary>
    internal void MoveTo(Vector3 slot, float deltaTime)
    {
        targetPos = slot + new Vector3(0f, 1f, 0f) * yOffset;
        var t = Transform;
        float step = moveSpeed * deltaTime;
        // nothing has moved the node or its ancestors since a write that changed nothing: it would read the same
        // position, and writing the same place again would give the same local position
        if (_restKnown && t.Version == _restVersion && EnemyCrowd.SameBits(targetPos, _restTarget)
            && EnemyCrowd.SameBits(Mathx.MoveTowards(_restRead, targetPos, step), _restWritten))
            return;
        var before = t.LocalPosition;
        var read = t.Position;
        var next = Mathx.MoveTowards(read, targetPos, step);
        t.Position = next;
        _restKnown = EnemyCrowd.SameBits(t.LocalPosition, before);
        _restVersion = t.Version;
        _restRead = read;
        _restTarget = targetPos;
        _restWritten = next;
    }

    protected override void OnTriggerEnter(Collider other) => Fight(other);

    protected override void OnTriggerStay(Collider other) => Fight(other);

    // each side reads its own cooldown before the other acts, so two ready fish kill each other
    private void Fight(Collider other)
    {
        var fish = other.GetComponent<FishView>();
        if (fish is null) return;
        float theirs = fish.AttackCooldown;
        if (attackCooldown <= 0f)
        {
            attackCooldown = attackSpeed;
            fish.Die();
        }
        if (theirs <= 0f)
        {
            fish.Attack();
            Die();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var fish = collision.Collider.GetComponent<FishView>();
        if (fish is null || isHit || attackCooldown > 0f) return;
        attackCooldown = attackSpeed;
        fish.Die();
    }

    public void Die()
    {
        if (Crowd is not null) Crowd.KillFish(this);
        else Dispose();
        if (GlobalRandom.Value < 0.5f && Alive(EffectManager.Instance))
            EffectManager.Instance.CreateDieSplash(Transform.Position);
    }

    public void TakeDamage() => Die();

    public float GetRadius() => 1f;
}
