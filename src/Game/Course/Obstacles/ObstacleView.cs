using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>
/// Something standing on the course that takes fish: it kills a fish that touches it, at most one every
/// <see cref="hitDelay"/> seconds, and is harmless for its first tenth of a second.
/// </summary>
public class ObstacleView : AbstractView
{
    /// <summary>When set, the layout stands this obstacle on lane 0 whatever lane it drew.</summary>
    [Serialized] public bool alwaysCenter;
    [Serialized] public float hitDelay = 0.1f;
    protected float hitTime = 0.1f;

    /// <summary>Seconds until the next contact kill is allowed (runs negative while idle).</summary>
    public float HitTime => hitTime;

    protected override void Update() => hitTime -= Time.DeltaTime;

    /// <summary>Called by the layout once the obstacle stands on its point, before its first frame is drawn.</summary>
    public virtual void OnPlaced() { }

    protected override void OnTriggerEnter(Collider other) => HitByContact(other);

    protected override void OnCollisionEnter(Collision collision) => HitByContact(collision.Collider);

    private void HitByContact(Collider other)
    {
        if (hitTime > 0) return;
        var fish = other.GetComponent<FishView>();
        if (fish is null) return;
        hitTime = hitDelay;
        Debug.Log("HIT OBSTACLE");
        fish.Runner?.AddHitDelay();
        fish.Die();
    }

    /// <summary>Calls <see cref="FishView.Die"/> on every fish among the first <paramref name="count"/> colliders.</summary>
    protected static void KillFishAmong(Collider[] colliders, int count, int budget)
    {
        for (int i = 0; i < count; i++)
        {
            if (budget < 0) return;
            var fish = colliders[i].GetComponent<FishView>();
            if (fish is null) continue;
            budget--;
            fish.Die();
        }
    }
}
