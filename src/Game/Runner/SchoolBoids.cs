using System.Collections;
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// The boids loop of the player's school: every frame of the run each fish asks the school's flocking behaviour for
/// a move among its neighbours. Large schools sample their neighbours and thin the evaluation; every draw from
/// <see cref="GlobalRandom"/> comes in fish order, so a faster loop must keep that order.
/// </summary>
internal sealed class SchoolBoids
{
    // schools this large sample their neighbours; larger ones also thin the behaviour evaluation
    private const int SampleFrom = 100;
    private const int ThinAbove = 100;

    private readonly RunnerView _school;
    // the neighbour list handed to the behaviours: reused, no caller keeps it
    private readonly List<Transform> _context = new(64);

    public SchoolBoids(RunnerView school) => _school = school;

    /// <summary>
    /// The neighbours of one fish: every fish nearer than the neighbour radius (the agent too); from 100 fish on only
    /// a sample, stepping 2 to 5 fish at a time from fish 0. The list is reused by the next call.
    /// </summary>
    private List<Transform> GetNearbyObjects(FishView agent)
    {
        var list = _school.freshNeighbourLists ? new List<Transform>() : _context;
        list.Clear();
        var p = agent.Transform.Position;
        float radius = _school.neighborRadius;
        var all = _school.fishes;
        if (all.Count < SampleFrom)
        {
            for (int i = 0; i < all.Count; i++)
            {
                var q = all[i].Transform;
                if (Vector3.Distance(p, q.Position) < radius) list.Add(q);
            }
            return list;
        }
        int index = 0;
        while (index < all.Count)
        {
            var q = all[index].Transform;
            if (Vector3.Distance(p, q.Position) < radius) list.Add(q);
            index += GlobalRandom.Range(2, 6);
        }
        return list;
    }

    /// <summary>The boids loop: one pass at once, then one per frame after the updates, while the school exists.</summary>
    public IEnumerator Run()
    {
        int j = 1;
        while (true)
        {
            if (!EngineObject.Alive(_school)) yield break;
            j++;
            if (j >= 6) j = 1;
            Pass(j);
            yield return null;
        }
    }

    /// <summary>
    /// One pass over the fish in list order. Above <see cref="ThinAbove"/> fish, every <paramref name="j"/>-th fish
    /// but fish 0 takes the cheap step without a new move (<paramref name="j"/> cycles 2 to 5, then 1).
    /// </summary>
    private void Pass(int j)
    {
        var school = _school;
        var fishes = school.fishes;
        for (int i = 0; i < fishes.Count; i++)
        {
            var fish = fishes[i];
            if (i % j == 0 && i != 0 && fishes.Count > ThinAbove)
            {
                fish.MoveDefault();
                continue;
            }
            var context = GetNearbyObjects(fish);
            if (school.state == RunnerBase.State.Battle)
            {
                if (EngineObject.Alive(school.Boss)) fish.targetAttack = school.Boss.Transform;
                else if (!IsLive(fish.targetAttack) && EngineObject.Alive(school.Crowd)) fish.targetAttack = school.Crowd.GetRandomFish();
            }
            var rule = school.state == RunnerBase.State.Win ? school.winBehavior : school.behavior;
            var target = IsLive(fish.targetAttack) ? fish.targetAttack : null;
            var move = rule is null ? Vector3.Zero : rule.CalculateMove(fish, context, school, target);
            move *= school.driveFactor;
            if (move.LengthSquared() > school.SquareMaxSpeed) move = Vector3.Normalize(move) * school.maxSpeed;
            fish.Move(move);
        }
    }

    private static bool IsLive(Transform? node) => node is not null && EngineObject.Alive(node.SceneObject);
}
