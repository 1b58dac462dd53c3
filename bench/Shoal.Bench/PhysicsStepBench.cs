using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// One physics step over 600 colliders: 500 kinematic spheres wandering over a 40 × 40 field (so contacts start and
/// end every step), 100 static boxes with random yaw, 12 triggers among them, contact callbacks on every object.
/// <see cref="MoveOnly"/> is the cost of placing the spheres alone; <see cref="MoveAndStep"/> minus it is the step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Spheres = 500, Boxes = 100, Period = 600;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private Transform[] _movers = null!;
    private Vector3[] _path = null!;  // Period frames × Spheres positions, a closed loop
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        _physics = _host.World.Physics;
        var random = new Random(7);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        for (int i = 0; i < Boxes; i++)
        {
            var so = new SceneObject("Box" + i);
            so.Transform.Position = new Vector3(Range(-20, 20), 0, Range(-20, 20));
            so.Transform.Rotation = Mathx.Euler(0, Range(0, 360), 0);
            var box = so.AddComponent<BoxCollider>();
            bool gate = i < 8;
            box.Size = gate ? new Vector3(6, 2, 0.5f) : new Vector3(Range(0.5f, 2.5f), Range(0.5f, 2), Range(0.5f, 2.5f));
            box.IsTrigger = gate;
            so.AddComponent<ContactCounter>();
        }

        _movers = new Transform[Spheres];
        var home = new Vector3[Spheres];
        var freq = new (int A, int B, float P, float Q)[Spheres];
        for (int i = 0; i < Spheres; i++)
        {
            var so = new SceneObject("Fish" + i);
            home[i] = new Vector3(Range(-20, 20), Range(0, 1.5f), Range(-20, 20));
            freq[i] = (random.Next(1, 4), random.Next(1, 4), Range(0, MathF.Tau), Range(0, MathF.Tau));
            so.Transform.Position = home[i];
            so.AddComponent<Rigidbody>().IsKinematic = true;
            var sphere = so.AddComponent<SphereCollider>();
            bool mine = i < 4;
            sphere.Radius = mine ? 1.5f : 0.3f;
            sphere.IsTrigger = mine;
            so.AddComponent<ContactCounter>();
            _movers[i] = so.Transform;
        }

        _path = new Vector3[Period * Spheres];
        for (int f = 0; f < Period; f++)
        {
            float t = MathF.Tau * f / Period;
            for (int i = 0; i < Spheres; i++)
            {
                var (a, b, p, q) = freq[i];
                _path[f * Spheres + i] = home[i] + new Vector3(2.5f * MathF.Sin(a * t + p), 0.3f * MathF.Sin(b * t), 2.5f * MathF.Cos(b * t + q));
            }
        }

        // Two full loops: every buffer reaches the size the loop needs.
        int before = ContactCounter.Calls;
        for (int k = 0; k < 2 * Period; k++) MoveAndStep();
        int calls = ContactCounter.Calls - before;
        Console.WriteLine($"// colliders {_physics.ColliderCount}, contacts per step {_physics.ContactCount}, callbacks per step {calls / (2.0 * Period):F1}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void MoveOnly() => Move();

    [Benchmark]
    public void MoveAndStep()
    {
        Move();
        _physics.Step();
    }

    private void Move()
    {
        int offset = _frame * Spheres;
        for (int i = 0; i < _movers.Length; i++) _movers[i].Position = _path[offset + i];
        if (++_frame == Period) _frame = 0;
    }

    private sealed class ContactCounter : Behaviour
    {
        public static int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
        protected internal override void OnCollisionEnter(Collision collision) => Calls++;
    }
}
