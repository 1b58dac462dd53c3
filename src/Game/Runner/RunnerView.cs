using System.Collections;
using System.Numerics;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Game.Runner;

/// <summary>
/// The player's school: a runner carrying its fish. Gates change the fish count, kills take fish one by one, a
/// school without fish dies. Once the run starts the boids loop (<see cref="SchoolBoids"/>) moves every fish by the
/// school's flocking behaviour.
/// </summary>
public sealed class RunnerView : RunnerBase
{
    public const string TemplatePath = "Prefabs/Game/Runner/RunnerView";

    private static readonly Rgba FlashRed = new(1, 0, 0, 1);
    /// <summary>The gauge's place in the school's frame: near the course, behind the hindmost fish.</summary>
    public static readonly Vector3 GaugePlace = new(0f, 0.4f, -2.2f);

    [Serialized] public Renderer[] meshes = Array.Empty<Renderer>();
    [Serialized] public List<FishView> fishes = new();
    [Serialized] public ParticleEffect? increaseEffect;
    [Serialized] public ParticleEffect? decreaseEffect;
    public readonly SimpleSubject OnDie = new();
    [Serialized] public RunnerGauge? runnerGauge;
    [Serialized] public int layerMask;
    [Serialized] internal TextLabel? numberText = null;   // set by the runner template
    [Serialized] internal SceneObject? numberTextBg = null;
    [Serialized] public int fishCount = 1;
    [Serialized] public FlockBehavior? behavior;
    [Serialized] public FlockBehavior? winBehavior;
    [Serialized] public float driveFactor = 10f;
    /// <summary>The speed cap of a fish, world units per second (not the school's forward top speed).</summary>
    [Serialized] public new float maxSpeed = 5f;
    [Serialized] public float neighborRadius = 1.5f;
    [Serialized] public float avoidanceRadiusMultiplier = 0.5f;
    /// <summary>The look of the fish this school gains; the fish template's own look when null.</summary>
    [Serialized] public FishSkin? fishSkin;
    private float squareMaxSpeed;
    private float squareNeighborRadius;
    private float squareAvoidanceRadius;
    private RunnerStats? stats;
#pragma warning disable CS0169 // reserved: nothing starts a flicker through it
    private Coroutine? flickCR;
#pragma warning restore CS0169
    private Rgba initialCol;
    private float hitTime;
    private float recoverTime;
    private EnemyCrowd? enemyCrowd;
    private BossView? bossView;
    private Vector3 winPos;
    private Vector3 lastPos;
    private float radiusSwim;
    private float height;

    private readonly SchoolBoids _boids;
    /// <summary>
    /// Set only by the benchmark: a stand-in for one pass of the boids loop (the school and the thinning divisor),
    /// run where the pass runs, so that the bench's reference form and ours meet the same frames.
    /// </summary>
    internal Action<RunnerView, int>? passStandIn;
    /// <summary>Bumped whenever the fish list or the fish's parent changes; the boids loop re-reads its fish then.</summary>
    internal int fishesVersion;
    private int _shownCount = int.MinValue;

    public RunnerStats? Stats => stats;
    public float SquareAvoidanceRadius => squareAvoidanceRadius;
    public BossView? Boss => bossView;
    public EnemyCrowd? Crowd => enemyCrowd;
    public float HitTime => hitTime;
    public Vector3 WinPos => winPos;
    public float CurrentLane => currentLane;
    internal float SquareMaxSpeed => squareMaxSpeed;
    internal SchoolBoids Boids => _boids;

    // the inverse of the fish's parent's matrix, kept while that node's pose stays
    private Transform? _inverseOf;
    private int _inverseVersion;
    private bool _inverts;
    private Matrix4x4 _inverse;

    public RunnerView() => _boids = new SchoolBoids(this);

    /// <summary>
    /// The inverse of <paramref name="node"/>'s local-to-world matrix, as the engine computes it to place a child;
    /// false when the matrix does not invert. Made again whenever the node's pose changes.
    /// </summary>
    internal bool InverseOf(Transform node, out Matrix4x4 inverse)
    {
        // a node read here is up to date until its version moves (every change above it bumps it then), so an
        // unchanged version needs no read
        if (!ReferenceEquals(node, _inverseOf) || node.Version != _inverseVersion)
        {
            var matrix = node.LocalToWorldMatrix;   // brings the node and its parents up to date first
            _inverseOf = node;
            _inverseVersion = node.Version;
            _inverts = Matrix4x4.Invert(matrix, out _inverse);
        }
        inverse = _inverse;
        return _inverts;
    }

    // the inverse of the fish's parent's world rotation, kept while that node's pose stays
    private Transform? _inverseRotationOf;
    private int _inverseRotationVersion;
    private Quaternion _inverseRotation;

    /// <summary>The inverse of <paramref name="node"/>'s world rotation, made again whenever the node's pose changes.</summary>
    internal Quaternion InverseRotationOf(Transform node)
    {
        if (!ReferenceEquals(node, _inverseRotationOf) || node.Version != _inverseRotationVersion)
        {
            _inverseRotation = Quaternion.Inverse(node.Rotation);
            _inverseRotationOf = node;
            _inverseRotationVersion = node.Version;
        }
        return _inverseRotation;
    }

    // the right and forward axes of the fish's parent, kept while that node's pose stays
    private Transform? _axesOf;
    private int _axesVersion;
    private Vector3 _right, _forward;

    /// <summary>The world right and forward of <paramref name="node"/>, made again whenever the node's pose changes.</summary>
    internal void AxesOf(Transform node, out Vector3 right, out Vector3 forward)
    {
        if (!ReferenceEquals(node, _axesOf) || node.Version != _axesVersion)
        {
            _right = node.Right;
            _forward = node.Forward;
            _axesOf = node;
            _axesVersion = node.Version;
        }
        right = _right;
        forward = _forward;
    }

    public static RunnerView Create(Transform? parent)
    {
        var template = Templates.Load<RunnerView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public static RunnerView CreateCurrent(Transform? parent) => Instantiate(CharacterMaster.GetCurrentRunner(), parent);

    public static RunnerView CreateAt(int index, Transform? parent) => Instantiate(CharacterMaster.GetRunner(index % 2), parent);

    protected override void Awake()
    {
        squareMaxSpeed = maxSpeed * maxSpeed;
        squareNeighborRadius = neighborRadius * neighborRadius;
        squareAvoidanceRadius = squareNeighborRadius * avoidanceRadiusMultiplier * avoidanceRadiusMultiplier;
        if (meshes.Length > 0 && meshes[0] is { } first) initialCol = first.Material.Color;
        stats = GetComponent<RunnerStats>();
        if (runnerGauge is not null)
        {
            runnerGauge.SceneObject.SetActive(false);
            runnerGauge.SetValue(0);
        }
        state = State.Wait;
    }

    public override void StartRun()
    {
        if (state == State.Die) return;
        runnerGauge?.SceneObject.SetActive(true);
        state = State.Running;
        isStarted = true;
        StartCoroutine(_boids.Run());
    }

    /// <summary>Applies a gate: new fish join at the front of the list, lost fish go from its back.</summary>
    public void PassGate(GateData gateDate, int newVal)
    {
        recoverTime = 1f;
        SoundManager.PlayLocalSound(SoundNames.Gate);
        int current = fishCount;
        int target = gateDate.CalulateValue(current, newVal);
        if (target > current)
        {
            var origin = Transform.Position;
            for (int j = 0; j < target; j++)
            {
                if (j <= fishes.Count - 1) continue;
                var fish = FishView.Create(this);
                fish.AddTo(SceneObject);
                fish.Transform.Position = origin + 0.1f * GlobalRandom.InsideUnitSphere;
                fishes.Insert(0, fish);
            }
        }
        else if (target <= 0)
        {
            for (int i = 0; i < fishes.Count; i++) fishes[i].Dispose();
            fishes.Clear();
            fishCount = 0;
            Die();
        }
        else if (target < current)
        {
            for (int i = Math.Min(current, fishes.Count) - 1; i >= target; i--)
            {
                var fish = fishes[i];
                fishes.RemoveAt(i);
                fish.Dispose();
            }
        }
        fishCount = fishes.Count;
        fishesVersion++;
    }

    /// <summary>Removes one fish; the school dies when none are left.</summary>
    public void KillFish(FishView fish)
    {
        fishes.Remove(fish);
        fishesVersion++;
        fish.Dispose();
        fishCount = fishes.Count;
        if (fishCount <= 0) Die();
    }

    public void AddHitDelay() => hitTime = 0.5f;

    /// <summary>Shakes the camera if an obstacle hit came less than half a second ago.</summary>
    public void Hurt()
    {
        if (hitTime > 0 && Alive(CameraView.Instance)) CameraView.Instance.ShakeCamera();
    }

    /// <summary>
    /// Called by a crowd every frame it holds the school: pulls the school onto it, standing on the centre lane.
    /// A dead school stays dead: no battle brings it back, so it cannot die a second time.
    /// </summary>
    public void GroupAttack(EnemyCrowd crowd)
    {
        if (state == State.Die) return;
        enemyCrowd = crowd;
        state = State.Battle;
        var t = Transform;
        var world = Mathx.MoveTowards(t.Position, crowd.Transform.Position, 7f * Time.DeltaTime);
        // the local position the world setter would make; a school standing there already is not touched, so its
        // fish keep their poses' versions and the boids loop need not read them again
        var local = t.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        if (!SameBits(local, t.LocalPosition)) t.LocalPosition = local;
        lane = 0;
        progress = crowd.progess;
        currentLane = 0;
        CurSpeed = 0;
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The crowd is empty: run on from where it stood (a dead school stays dead).</summary>
    public void StopGroupAttack()
    {
        if (state != State.Die) state = State.Running;
    }

    public void BossAttack(BossView boss)
    {
        bossView = boss;
        CurSpeed = 0;
        state = State.Battle;
    }

    public void Win()
    {
        state = State.Win;
        winPos = Transform.Position;
        if (Alive(CameraView.Instance))
        {
            CameraView.Instance.WinCam();
            CameraView.Instance.RemoveTarget();
        }
        var stage = Transform.Parent;
        for (int i = 0; i < fishes.Count; i++)
            if (Alive(fishes[i])) fishes[i].Transform.SetParent(stage, true);
        fishesVersion++;
        runnerGauge?.SceneObject.SetActive(false);
        numberTextBg?.SetActive(false);
    }

    /// <summary>Ends the run as lost. A dead school does not die again, so <see cref="OnDie"/> is raised once.</summary>
    public void Die()
    {
        if (state == State.Die) return;
        state = State.Die;
        OnDie.OnNext();
        isStarted = false;
        numberTextBg?.SetActive(false);
    }

    public void SetValue(float val)
    {
        if (val > 0) increaseEffect?.Play();
        else if (val < 0) decreaseEffect?.Play();
    }

    public float CalculateScore() => 0;
    public void FaceCamera() { }
    public void FaceOppositeCamera() { }

    /// <summary>Flashes the meshes toward red for half a second.</summary>
    public IEnumerator Flickering()
    {
        float t = 0f;
        const float duration = 0.5f;
        while (true)
        {
            t += Time.DeltaTime;
            float k = (MathF.Sin(22f * t) + 1f) * 0.25f;
            var color = Rgba.LerpUnclamped(initialCol, FlashRed, k);
            for (int i = 0; i < meshes.Length; i++)
                if (meshes[i] is { } r) r.Material.Color = color;
            yield return null;
            if (t >= duration)
            {
                StopFlickering();
                yield break;
            }
        }
    }

    public void StopFlickering()
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] is { } r) r.Material.Color = initialCol;
    }

    protected override void Update()
    {
        if (numberText is not null && _shownCount != fishCount)
        {
            _shownCount = fishCount;
            CountLabel.Show(numberText, numberTextBg, fishCount);
        }
        float dt = Time.DeltaTime;
        hitTime -= dt;
        if (state == State.Win) WinSwim(dt);
        Loop();
        if (state == State.Running) runnerGauge?.SetValue(0);
        if (recoverTime > 0) recoverTime -= dt;
    }

    /// <summary>After the win the node circles its winning spot on a growing radius, rising one unit.</summary>
    private void WinSwim(float dt)
    {
        float r = radiusSwim;
        float time = Time.Elapsed;
        float s = MathF.Sin(0.2f * time);
        float c = MathF.Cos(0.2f * time);
        height = Math.Clamp(height + dt, 0f, 1f);
        radiusSwim = Math.Clamp(radiusSwim + dt, 0f, 5f);
        var offset = new Vector3(r * s, height, r * c);
        var t = Transform;
        t.Position = winPos + offset;
        t.Rotation = Mathx.RotateTowards(t.Rotation, Mathx.LookRotation(offset - lastPos, Vector3.UnitY), 90f * dt);
        lastPos = offset;
    }
}
