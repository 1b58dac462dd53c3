using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Enemy;

/// <summary>The boss behind the goal.</summary>
public sealed class BossView : AbstractView, IDamagable
{
    public const string TemplatePath = "Prefabs/Game/Enemy/BossView";

    public enum State { Idle, Attack, Die }

    public readonly SimpleSubject OnDie = new();
    [Serialized] public int hp = 50;
    public State state = State.Idle;
    public RunnerView? target;

    public static BossView Create(Transform? parent)
    {
        var template = Templates.Load<BossView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public void AttackMode(RunnerView runner)
    {
        target = runner;
        state = State.Attack;
    }

    public float GetRadius() => 1.75f;

    public void TakeDamage()
    {
        if (state == State.Die) return;
        hp--;
        if (hp > 0) return;
        state = State.Die;
        OnDie.OnNext();
    }
}
