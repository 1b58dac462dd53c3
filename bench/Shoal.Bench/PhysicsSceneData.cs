using System.Numerics;

namespace Shoal.Bench;

/// <summary>
/// An engine-neutral physics scene for the side-by-side benches: bodies in creation order and the closed loop of
/// positions the moving ones follow. Built once, then set up in our engine and in the peer alike.
/// </summary>
internal sealed class PhysicsSceneData
{
    internal struct Body
    {
        public bool Sphere;
        public Vector3 Position;
        public float Yaw;        // degrees
        public float Radius;     // spheres
        public Vector3 Size;     // boxes, full size
        public bool Trigger;
        public bool Moving;      // kinematic body; otherwise still, without a rigidbody
        public bool Fish;        // on the fish layer
    }

    public readonly List<Body> Bodies = new();
    /// <summary>Body indices of the moving bodies, in the order of <see cref="Path"/>.</summary>
    public int[] Movers = [];
    /// <summary><see cref="Period"/> frames × movers positions.</summary>
    public Vector3[] Path = [];
    public int Period;

    /// <summary>
    /// The field: 500 kinematic spheres wandering over a 40 × 40 field (contacts start and end every step), 100 still
    /// boxes with random yaw, 12 triggers among them.
    /// </summary>
    public static PhysicsSceneData Field()
    {
        const int spheres = 500, boxes = 100, period = 600;
        var scene = new PhysicsSceneData { Period = period };
        var random = new Random(7);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        for (int i = 0; i < boxes; i++)
        {
            var position = new Vector3(Range(-20, 20), 0, Range(-20, 20));
            float yaw = Range(0, 360);
            bool gate = i < 8;
            var size = gate ? new Vector3(6, 2, 0.5f) : new Vector3(Range(0.5f, 2.5f), Range(0.5f, 2), Range(0.5f, 2.5f));
            scene.Bodies.Add(new Body { Position = position, Yaw = yaw, Size = size, Trigger = gate });
        }

        var home = new Vector3[spheres];
        var freq = new (int A, int B, float P, float Q)[spheres];
        for (int i = 0; i < spheres; i++)
        {
            home[i] = new Vector3(Range(-20, 20), Range(0, 1.5f), Range(-20, 20));
            freq[i] = (random.Next(1, 4), random.Next(1, 4), Range(0, MathF.Tau), Range(0, MathF.Tau));
            bool mine = i < 4;
            scene.Bodies.Add(new Body { Sphere = true, Position = home[i], Radius = mine ? 1.5f : 0.3f, Trigger = mine, Moving = true });
        }
        scene.Loop(period, (f, m) =>
        {
            float t = MathF.Tau * f / period;
            var (a, b, p, q) = freq[m];
            return home[m] + new Vector3(2.5f * MathF.Sin(a * t + p), 0.3f * MathF.Sin(b * t), 2.5f * MathF.Cos(b * t + q));
        });
        return scene;
    }

    /// <summary>
    /// A crowd fight: 250 fish packed in a disc of radius 3 and jostling, 30 enemies circling on two rings around
    /// them, a gate pair the school is passing through, 12 still boxes. Most pairs are fish against fish.
    /// </summary>
    public static PhysicsSceneData Packed()
    {
        const int fish = 250, enemies = 30, boxes = 12, period = 480;
        var scene = new PhysicsSceneData { Period = period };
        var random = new Random(11);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        var home = new Vector3[fish + enemies];
        var phase = new float[fish + enemies];
        for (int i = 0; i < fish; i++)
        {
            float a = Range(0, MathF.Tau), r = 3f * MathF.Sqrt(Range(0, 1));
            home[i] = new Vector3(r * MathF.Cos(a), Range(0.2f, 0.6f), r * MathF.Sin(a));
            phase[i] = Range(0, MathF.Tau);
            scene.Bodies.Add(new Body { Sphere = true, Position = home[i], Radius = 0.29f, Moving = true, Fish = true });
        }
        for (int i = 0; i < enemies; i++)
        {
            float ring = i % 2 == 0 ? 2.6f : 3.3f;
            float a = MathF.Tau * i / enemies;
            home[fish + i] = new Vector3(ring, 0.4f, a);  // radius, height, angle
            scene.Bodies.Add(new Body { Sphere = true, Position = new Vector3(ring * MathF.Cos(a), 0.4f, ring * MathF.Sin(a)), Radius = 0.45f, Moving = true });
        }
        // the gate pair the school swims through: two trigger walls side by side
        scene.Bodies.Add(new Body { Position = new Vector3(-1.5f, 1f, 0.3f), Size = new Vector3(3f, 2f, 1.6f), Trigger = true });
        scene.Bodies.Add(new Body { Position = new Vector3(1.5f, 1f, 0.3f), Size = new Vector3(3f, 2f, 1.6f), Trigger = true });
        for (int i = 0; i < boxes; i++)
        {
            float a = MathF.Tau * i / boxes + 0.2f, r = Range(2.5f, 5.5f);
            scene.Bodies.Add(new Body
            {
                Position = new Vector3(r * MathF.Cos(a), 0.5f, r * MathF.Sin(a)), Yaw = Range(0, 360),
                Size = new Vector3(Range(0.6f, 1.4f), 1f, Range(0.6f, 1.4f)),
            });
        }
        scene.Loop(period, (f, m) =>
        {
            float t = MathF.Tau * f / period;
            if (m < fish)
                return home[m] + new Vector3(0.25f * MathF.Sin(3 * t + phase[m]), 0.1f * MathF.Sin(2 * t + phase[m]), 0.25f * MathF.Cos(4 * t + phase[m]));
            var ring = home[m];
            float a = ring.Z + (m % 2 == 0 ? t : -t);
            return new Vector3(ring.X * MathF.Cos(a), ring.Y, ring.X * MathF.Sin(a));
        });
        return scene;
    }

    private void Loop(int period, Func<int, int, Vector3> position)
    {
        var movers = new List<int>();
        for (int i = 0; i < Bodies.Count; i++)
            if (Bodies[i].Moving) movers.Add(i);
        Movers = movers.ToArray();
        Path = new Vector3[period * Movers.Length];
        for (int f = 0; f < period; f++)
            for (int m = 0; m < Movers.Length; m++)
                Path[f * Movers.Length + m] = position(f, m);
    }
}
