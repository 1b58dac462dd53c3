using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Runner;

/// <summary>
/// One fish of the player's school, a child of the school's node. The boids loop hands it a velocity every frame;
/// it smooths that velocity, swims by it, leans into the steering and strikes its attack target when in reach.
/// </summary>
public sealed class FishView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Runner/FishView";

    // the fixed turning rate of both steps, degrees per second
    private const float TurnRate = 69f;
    // the cheap step strikes at this distance whatever the target
    private const float DefaultReach = 1f;
    // how far the body rolls into a turn at full steering
    private const float BankDegrees = 18f;

    [Serialized] public RunnerView? runner;
    [Serialized] public float attackSpeed = 0.5f;
    private float attackCooldown;
    private float yOffset;
#pragma warning disable CS0169, CS0649 // reserved: no rule reads them
    private bool isBlocked;
    /// <summary>The node to strike (an enemy fish or the boss); a destroyed node counts as none.</summary>
    public Transform? targetAttack;
    private Vector3 targetPos;
    private Vector3 targetRot, lastRot;
#pragma warning restore CS0169, CS0649
    private float turnSpeed = 50f;
    private float moveSpeed = 2f;
    private int layerMask;
    private Vector3 lastVel;

    /// <summary>The body model (bobs) and the tail fin (beats), set by the template.</summary>
    [Serialized] public Transform? body;
    [Serialized] public Transform? tail;

    private Transform? _damagableNode;
    private IDamagable? _damagable;
    private float _phase;
    private float _beatRate;

    public RunnerView? Runner
    {
        get => runner;
        set => runner = value;
    }

    public float AttackCooldown => attackCooldown;

    /// <summary>The smoothed velocity, units per second.</summary>
    public Vector3 LastVelocity => lastVel;

    public float YOffset => yOffset;
    public float MoveSpeed => moveSpeed;
    public float TurnSpeed => turnSpeed;

    public static FishView Create(Transform? parent)
    {
        var template = Templates.Load<FishView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public static FishView Create(RunnerView parent)
    {
        var fish = Create(parent.Transform);
        fish.runner = parent;
        if (parent.fishSkin is { } skin) fish.Dress(skin);
        return fish;
    }

    /// <summary>Puts on a school's look.</summary>
    public void Dress(FishSkin skin)
    {
        if (body?.SceneObject.GetComponent<MeshRenderer>() is { } b)
        {
            if (skin.body is not null) b.Mesh = skin.body;
            if (skin.material is not null) b.SharedMaterial = skin.material;
        }
        if (tail?.SceneObject.GetComponent<MeshRenderer>() is { } t)
        {
            if (skin.tail is not null) t.Mesh = skin.tail;
            if (skin.material is not null) t.SharedMaterial = skin.material;
        }
    }

    protected override void Awake()
    {
        moveSpeed = GlobalRandom.Range(1f, 2f);
        turnSpeed = GlobalRandom.Range(5f, 15f);
        yOffset = GlobalRandom.Range(-0.1f, 0.75f);
        int enemy = LayerMask.NameToLayer("Enemy");
        layerMask = enemy >= 0 ? 1 << enemy : 0;

        // the look varies per fish without drawing again from the global generator
        _phase = (turnSpeed - 5f) * (MathF.Tau / 10f);
        _beatRate = 9f + 3f * moveSpeed;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        attackCooldown -= dt;
        // the tail beat and bob move only child models that nothing reads back
        if (!SceneObject.World.SkipsEyeOnlyWork) Animate(Time.Elapsed);
    }

    private void Animate(float time)
    {
        float beat = _phase + time * _beatRate;
        if (tail is not null) tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f * MathF.Sin(beat));
        if (body is not null)
        {
            // the body answers the tail a little, bobs at a slower pace and banks into the steering
            body.LocalPosition = new Vector3(0f, 0.035f * MathF.Sin(0.37f * beat), 0f);
            float bank = Math.Clamp(-DeltaLane() * 4f, -1f, 1f) * BankDegrees;
            body.LocalRotation = Mathx.Euler(0f, -4.6f * MathF.Sin(beat), -bank);
        }
    }

    /// <summary>The full step: smoothing, then a strike or a swim and a turn.</summary>
    public void Move(Vector3 velocity) => Move(velocity, Transform.Position);

    /// <summary>
    /// The full step from <paramref name="position"/>, the fish's world position as its node gives it (the school's
    /// pass keeps it, so the node is not brought up to date for it).
    /// </summary>
    internal void Move(Vector3 velocity, Vector3 position)
    {
        lastVel = 0.5f * lastVel + 0.5f * velocity;
        if (HoldsForStrike(useTargetRadius: true, position)) return;
        var t = Transform;
        float dt = Time.DeltaTime;
        float lean = Math.Clamp(-DeltaLane(), -1f, 1f);
        Step(t, position + lastVel * dt, lean, 2f, 5f, dt);
    }

    /// <summary>The cheap step without a new velocity, for part of a large school.</summary>
    public void MoveDefault() => MoveDefault(Transform.Position);

    /// <summary>The cheap step from <paramref name="position"/>, the fish's world position as its node gives it.</summary>
    internal void MoveDefault(Vector3 position)
    {
        lastVel = 0.5f * lastVel;
        if (HoldsForStrike(useTargetRadius: false, position)) return;
        var t = Transform;
        float dt = Time.DeltaTime;
        float lean = Math.Clamp(-1.5f * DeltaLane(), -1.5f, 1.5f);
        Step(t, position + lastVel * dt, lean, 1f, 3f, dt);
    }

    /// <summary>A direct seek toward a point, blocked by colliders on the "Enemy" layer (which it strikes).</summary>
    public void MoveTo(Vector3 goal)
    {
        targetPos = goal + new Vector3(0, 1, 0) * yOffset;
        var p = Transform.Position;
        var step = Mathx.ClampMagnitude(targetPos - p, 2f) * Time.DeltaTime * 5f;
        var direction = step.LengthSquared() > 0f ? Vector3.Normalize(step) : Vector3.UnitZ;
        if (!Physics.SphereCast(p, 0.1f, direction, out var hit, 0.1f, layerMask))
        {
            Transform.Translate(step, Space.Self);
            return;
        }
        if (attackCooldown <= 0f && hit.Collider!.GetComponent<IDamagable>() is { } damagable)
        {
            attackCooldown = attackSpeed;
            damagable.TakeDamage();
        }
    }

    /// <summary>Restarts the strike cooldown; damages nothing.</summary>
    public void Attack() => attackCooldown = attackSpeed;

    /// <summary>Leaves the school; half the time with a splash.</summary>
    public void Die()
    {
        var school = runner;
        if (school is not null)
        {
            school.Hurt();
            school.KillFish(this);
        }
        else Dispose();
        if (GlobalRandom.Value < 0.5f && Alive(EffectManager.Instance))
            EffectManager.Instance.CreateDieSplash(Transform.Position);
    }

    private float DeltaLane() => runner is null ? 0f : runner.deltaLane;

    // the world position set as the engine sets it (through the inverse of the parent's matrix), the inverse made
    // once a frame for the whole school rather than once per fish
    private void SetPosition(Transform t, Vector3 world)
    {
        var parent = t.Parent;
        if (parent is not null && runner is not null && runner.InverseOf(parent, out var inverse))
            t.LocalPosition = Vector3.Transform(world, inverse);
        else t.Position = world;
    }

    /// <summary>
    /// The strike rule: true when a live target is within reach (the fish then neither swims nor turns), striking
    /// once if the cooldown has run out.
    /// </summary>
    private bool HoldsForStrike(bool useTargetRadius, Vector3 position)
    {
        var target = targetAttack;
        if (target is null || !Alive(target.SceneObject)) return false;
        if (!ReferenceEquals(target, _damagableNode))
        {
            _damagableNode = target;
            _damagable = target.SceneObject.GetComponent<IDamagable>();
        }
        var damagable = _damagable;
        if (damagable is null) return false;
        float reach = useTargetRadius ? damagable.GetRadius() : DefaultReach;
        if (Vector3.Distance(position, target.Position) >= reach) return false;
        if (attackCooldown <= 0f)
        {
            attackCooldown = attackSpeed;
            damagable.TakeDamage();
        }
        return true;
    }

    // The swim to world and the turn. Under the school the node is set once, its local pose worked out as the engine's
    // world setters work it out (the position through the parent's inverse matrix, the rotation normalised, then
    // the parent's inverse rotation times it, normalised again), both inverses kept per pose of the parent.
    private void Step(Transform t, Vector3 world, float lean, float weight, float sum, float dt)
    {
        var parent = t.Parent;
        var school = runner;
        if (parent is not null && school is not null && school.InverseOf(parent, out var inverse))
        {
            var local = Vector3.Transform(world, inverse);
            school.AxesOf(parent, out var right, out var forward);
            // the world rotation as the engine derives it for a child (normalised in the turn), without building
            // the matrix the fish has just made stale by its move (the boids loop reads the new one once the turn
            // is made); turned, then normalised as the world setter normalises it, in one call
            var rotation = Mathx.TurnTowards(parent.Rotation * t.LocalRotation, Look(right, forward, lean, weight, sum),
                Vector3.UnitY, TurnRate * dt);
            t.SetLocalPositionAndRotation(local, school.InverseRotationOf(parent) * rotation);
            return;
        }
        SetPosition(t, world);
        t.Rotation = Turned(t, lean, weight, sum, dt);
    }

    /// <summary>The world rotation turned toward the look with world up, at the fixed rate.</summary>
    private Quaternion Turned(Transform t, float lean, float weight, float sum, float dt)
    {
        var parent = t.Parent;
        Vector3 right, forward;
        Quaternion rotation;
        if (parent is null) { right = Vector3.UnitX; forward = Vector3.UnitZ; rotation = t.Rotation; }
        else
        {
            if (runner is not null) runner.AxesOf(parent, out right, out forward);
            else { right = parent.Right; forward = parent.Forward; }
            rotation = Mathx.Normalize(parent.Rotation * t.LocalRotation);
        }
        return Mathx.RotateTowards(rotation, Mathx.LookRotation(Look(right, forward, lean, weight, sum), Vector3.UnitY), TurnRate * dt);
    }

    // (R·lean + heading·w + F·w) / sum: the heading is the smoothed velocity without height, or F's when at rest
    private Vector3 Look(Vector3 right, Vector3 forward, float lean, float weight, float sum)
    {
        var heading = new Vector3(lastVel.X, 0f, lastVel.Z);
        if (Flock.ApproximatelyZero(lastVel)) heading = new Vector3(forward.X, 0f, forward.Z);
        return (right * lean + weight * heading + weight * forward) / sum;
    }
}
