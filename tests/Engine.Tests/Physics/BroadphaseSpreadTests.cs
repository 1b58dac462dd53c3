using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Physics;

/// <summary>
/// The broadphase grid spans only the moving bodies: moving bodies far apart make it take larger cells, and still
/// bodies reaching past its edge or lying outside it must still meet exactly the moving bodies they overlap.
/// </summary>
public sealed class BroadphaseSpreadTests
{
    [Theory]
    [InlineData(0f)]     // the automatic cell size: the far group forces the grid to grow its cells
    [InlineData(0.5f)]   // small cells: far more than the grid holds
    [InlineData(1.5f)]   // cells of a few bodies each, most bodies in several: the small-cell test and the lowest shared cell
    [InlineData(4f)]     // crowded cells of dozens, in runs by layer and kind
    public void FarApartMoversAndStillBodiesAtTheGridsEdgeRaiseTheModelsEvents(float cellSize)
    {
        using var s = new PhysicsScene();
        var scene = EventOrderTests.CrowdedScene.Build(s);
        s.Host.World.Physics.CellSize = cellSize;
        var far = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            var fish = s.Sphere("Far" + i, new Vector3(3000 + i * 0.5f, 0, i % 2 * 0.4f), 0.3f, trigger: i % 3 == 0, body: true);
            scene.Add(fish);
            far.Add(fish.Transform);
        }
        // still: straddling the far group's edge, lying past it, and reaching into the crowd from outside the grid
        scene.Add(s.Box("Edge", new Vector3(3004.5f, 0, 0), new Vector3(2, 1, 1), trigger: true));
        scene.Add(s.Box("Beyond", new Vector3(3020, 0, 0), new Vector3(2, 1, 1)));
        scene.Add(s.Box("Wall", new Vector3(-39.5f, 0, 0), new Vector3(77, 1, 0.6f)));

        var previous = new Dictionary<(int, int), bool>();
        int total = 0;
        for (int frame = 0; frame < 16; frame++)
        {
            scene.Move(frame);
            for (int i = 0; i < far.Count; i++)
                far[i].Position = new Vector3(3000 + i * 0.5f + 0.8f * MathF.Sin(frame * 0.4f + i), 0, i % 2 * 0.4f);
            var log = s.Frame();
            Assert.Equal(scene.ExpectedEvents(previous), log);
            total += log.Count;
        }
        Assert.Contains(previous.Keys, p => scene.Colliders[p.Item1].Name.StartsWith("Far") || scene.Colliders[p.Item2].Name.StartsWith("Far"));
        Assert.Contains(previous.Keys, p => scene.Colliders[p.Item1].Name == "Wall" || scene.Colliders[p.Item2].Name == "Wall");
        Assert.True(total > 16 * 200, $"only {total} callbacks");
    }
}
