using Project.Game.Enemy;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Game.Runner;

/// <summary>
/// The player's school: a runner carrying its fish. This holds the school's life cycle (start, gates, losses,
/// boss fight, win, death); the flocking of the fish comes with the school's boids loop.
/// </summary>
public class RunnerView : RunnerBase
{
    public const string TemplatePath = "Prefabs/Game/Runner/RunnerView";

    [Serialized] public Renderer[] meshes = Array.Empty<Renderer>();
    [Serialized] public List<FishView> fishes = new();
    [Serialized] public ParticleEffect? increaseEffect;
    [Serialized] public ParticleEffect? decreaseEffect;
    public readonly SimpleSubject OnDie = new();
    [Serialized] public RunnerGauge? runnerGauge;
    [Serialized] internal TextLabel? numberText = null;   // set by the runner template
    [Serialized] internal SceneObject? numberTextBg = null;
    [Serialized] public int fishCount = 1;
    [Serialized] public float driveFactor = 10f;
    [Serialized] public new float maxSpeed = 5f;
    [Serialized] public float neighborRadius = 1.5f;
    [Serialized] public float avoidanceRadiusMultiplier = 0.5f;
    private float squareMaxSpeed;
    private float squareNeighborRadius;
    private float squareAvoidanceRadius;
    private RunnerStats? stats;
    private Rgba initialCol;
    private float hitTime;
    private float recoverTime;
    private BossView? bossView;
    private System.Numerics.Vector3 winPos;

    public RunnerStats? Stats => stats;
    public float SquareAvoidanceRadius => squareAvoidanceRadius;
    public BossView? Boss => bossView;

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
    }

    public void KillFish(FishView fish)
    {
        fishes.Remove(fish);
        fish.Dispose();
        fishCount = fishes.Count;
        if (fishCount <= 0) Die();
    }

    public void AddHitDelay() => hitTime = 0.5f;

    public void Hurt()
    {
        if (hitTime > 0 && Alive(CameraView.Instance)) CameraView.Instance.ShakeCamera();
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
        if (CameraView.Instance is { } cam && Alive(cam))
        {
            cam.WinCam();
            cam.RemoveTarget();
        }
        foreach (var fish in fishes)
            if (Alive(fish)) fish.Transform.SetParent(Transform.Parent, true);
        runnerGauge?.SceneObject.SetActive(false);
        numberTextBg?.SetActive(false);
    }

    public void Die()
    {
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

    protected override void Loop()
    {
        base.Loop();
        hitTime -= Time.DeltaTime;
        if (recoverTime > 0) recoverTime -= Time.DeltaTime;
        if (numberText is not null) numberText.Text = fishCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal void PlayGateSound() => SoundManager.PlayLocalSound("gate");
}
