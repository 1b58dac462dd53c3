using System.Collections;
using System.Globalization;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Game.Enemy;

public enum BossState
{
    Idle = 0,
    Attack = 1,
    Wait = 2,   // never entered
    Die = 3,
}

/// <summary>
/// The boss behind the goal. Once in attack mode it bites into the school at its rhythm, killing the fish in a
/// small sphere; fish take its hit points by striking it and by bumping into it. It dies once, announcing it.
/// </summary>
public sealed class BossView : AbstractView, IDamagable
{
    public const string TemplatePath = "Prefabs/Game/Enemy/BossView";
    public const string AttackTrigger = "Attack";

    // more than a school and its course can put in the bite sphere at once
    private const int OverlapCapacity = 512;

    public readonly SimpleSubject OnDie = new();
    [Serialized] public Animator? anim;
    [Serialized] public float attackSpeed = 0.4f;
    [Serialized] public float attackRadius = 0.5f;
    [Serialized] public float maxHP = 50f;
    [Serialized] public int maxKill = 10;
    [Serialized] public Image? hpSlider;
    public BossState state = BossState.Idle;
    public RunnerView? runnnerView;
    private float currentHP;
    private Coroutine? attackCR;

    /// <summary>The number beside the bar, kept equal to the hit points left (rounded up).</summary>
    [Serialized] public Text? hpText;

    // the bar's numbers are made once per boss, so a fight allocates nothing as they count down
    private const int MaxNumbers = 10_000;

    private readonly Collider[] _overlaps = new Collider[OverlapCapacity];
    private int _shownHP = int.MinValue;
    private string[] _numbers = Array.Empty<string>();

    /// <summary>Setting it at or below 0 kills the boss.</summary>
    public float CurrentHP
    {
        get => currentHP;
        set
        {
            currentHP = value;
            if (currentHP <= 0) Die();
        }
    }

    public static BossView Create(Transform? parent)
    {
        var template = Templates.Load<BossView>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        attackCR = StartCoroutine(AttackRoutine());
        currentHP = maxHP;
        ShowHP();
    }

    public void AttackMode(RunnerView runner)
    {
        runnnerView = runner;
        state = BossState.Attack;
    }

    public float GetRadius() => 1.75f;

    public void TakeDamage()
    {
        currentHP -= 1;
        if (currentHP <= 0) Die();
    }

    protected override void Update() => ShowHP();

    private void ShowHP()
    {
        if (hpSlider is not null) hpSlider.FillAmount = currentHP / maxHP;
        int shown = Math.Max(0, (int)MathF.Ceiling(currentHP));
        // a new text only when the number changes: steady frames allocate nothing
        if (hpText is not null && shown != _shownHP)
        {
            _shownHP = shown;
            hpText.Value = Number(shown);
        }
    }

    private string Number(int n)
    {
        int wanted = Math.Clamp((int)MathF.Ceiling(maxHP) + 1, 1, MaxNumbers);
        if (_numbers.Length != wanted)
        {
            _numbers = new string[wanted];
            for (int i = 0; i < wanted; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return n < _numbers.Length ? _numbers[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator AttackRoutine()
    {
        float cooldown = attackSpeed;
        while (true)
        {
            if (!Alive(this)) yield break;
            cooldown -= Time.DeltaTime;
            if (state == BossState.Attack && cooldown < 0)
            {
                if (Alive(runnnerView) && runnnerView.fishes.Count == 0)
                {
                    state = BossState.Idle;
                    yield break;
                }
                Bite();
                cooldown = attackSpeed;
            }
            yield return null;
        }
    }

    /// <summary>Kills the fish in the bite sphere, at most <see cref="maxKill"/> + 1 of them.</summary>
    private void Bite()
    {
        SoundManager.PlayLocalSound(SoundNames.Bite);
        anim?.SetTrigger(AttackTrigger);
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, attackRadius, _overlaps);
        int k = maxKill;
        for (int i = 0; i < count && k >= 0; i++)
        {
            var fish = _overlaps[i].GetComponent<FishView>();
            if (fish is null) continue;
            fish.Die();
            k--;
        }
        Array.Clear(_overlaps, 0, count);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var fish = collision.SceneObject.GetComponent<FishView>();
        if (fish is null || !(fish.AttackCooldown < 0)) return;
        fish.Attack();
        currentHP -= 1;
        if (currentHP <= 0) Die();
    }

    private void Die()
    {
        if (state == BossState.Die) return;
        state = BossState.Die;
        OnDie.OnNext();
        if (attackCR is not null) StopCoroutine(attackCR);
        if (Alive(EffectManager.Instance)) EffectManager.Instance.CreateDieSplash(Transform.Position);
        Dispose();
    }
}
