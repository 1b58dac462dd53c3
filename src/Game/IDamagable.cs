namespace Project.Game;

/// <summary>What a player fish can strike.</summary>
public interface IDamagable
{
    /// <summary>One hit.</summary>
    void TakeDamage();

    /// <summary>The distance within which a fish strikes.</summary>
    float GetRadius();
}
