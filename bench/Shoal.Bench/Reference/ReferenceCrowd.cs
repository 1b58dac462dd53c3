using System.Numerics;
using Project.Game.Enemy;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The crowd's formation written plainly from its rule: every frame a new list of the 214 slots of the seven rings,
/// each slot's direction turned by its angle, then each fish sent to its slot in list order. It runs in the
/// formation step's place (<see cref="EnemyCrowd.formationStandIn"/>).
/// </summary>
internal static class ReferenceCrowd
{
    private static readonly float[] RingDistance = [0.4f, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 2.8f];
    private static readonly int[] RingPositionCount = [4, 10, 20, 30, 40, 50, 60];

    public static void Install(EnemyCrowd crowd) => crowd.formationStandIn = Formation;

    private static void Formation(EnemyCrowd crowd)
    {
        var slots = new List<Vector3>();
        for (int ring = 0; ring < RingDistance.Length; ring++)
            slots.AddRange(Ring(crowd.Transform.Position, RingDistance[ring], RingPositionCount[ring]));
        int k = 0;
        foreach (var fish in crowd.fishes)
        {
            fish.MoveTo(slots[k]);
            k = (k + 1) % slots.Count;
        }
    }

    private static List<Vector3> Ring(Vector3 centre, float r, int n)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            var d = Vector3.Transform(Vector3.UnitX, Mathx.Euler(0f, 360f / n * i, 0f));
            if (i % 2 == 0) list.Add(centre + d * r + new Vector3(0, 1, 0) + new Vector3(0, 0.1f, 0));
            else if (i % 3 == 0) list.Add(centre + d * (r + 0.1f) + new Vector3(0, 1, 0) - new Vector3(0, 0.1f, 0));
            else list.Add(centre + d * (r + 0.1f) + new Vector3(0, 1, 0));
        }
        return list;
    }
}
