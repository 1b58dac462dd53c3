using System.Globalization;
using System.Numerics;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Helper;

namespace Project.Game.Enemy;

/// <summary>
/// An enemy school waiting on the course in rings, facing the oncoming player. The first player fish to swim into
/// its volume engages that school: the crowd holds it in battle every frame until the crowd has no fish left, then
/// lets it run on.
/// </summary>
public class EnemyCrowd : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Enemy/EnemyCrowd";

    private readonly float[] ringDistance = [0.4f, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 2.8f];
    private readonly int[] ringPositionCount = [4, 10, 20, 30, 40, 50, 60];

    [Serialized] public TextLabel? numberText;
    [Serialized] public SceneObject? numberTextBg;
    [Serialized] public int count = 30;
    /// <summary>The count's height over the crowd while it waits, and while it fights the school.</summary>
    [Serialized] public float labelHeight = 3.2f;
    [Serialized] public float fightLabelHeight = 4.9f;
    public readonly List<EnemyFish> fishes = new();
    public RunnerView? runner;
    /// <summary>The crowd's place on the course, in points.</summary>
    public float progess;

    // the slots are rebuilt every frame into this list: nothing else keeps it
    private readonly List<Vector3> _slots = new(214);
    private Vector3 _slotsCentre;
    private Vector3[]? _ringOffsets;
    private int _shownCount = -1;
    /// <summary>Set only by the benchmark: a stand-in for the formation step, run where that step runs.</summary>
    internal Action<EnemyCrowd>? formationStandIn;

    public static EnemyCrowd Create(Transform? parent)
    {
        var template = Templates.Load<EnemyCrowd>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        for (int i = 0; i < count; i++) fishes.Add(EnemyFish.Create(this));
    }

    /// <summary>Called by the layout once the crowd stands and faces the school: the label faces the camera again.</summary>
    public void OnPlaced()
    {
        // re-enabling the facing turns the label at once, in the frame the layout is drawn first
        if (numberTextBg?.GetComponent<AlwaysFaceCam>() is { } face)
        {
            face.Enabled = false;
            face.Enabled = true;
        }
    }

    public void KillFish(EnemyFish fish)
    {
        fishes.Remove(fish);
        fish.Dispose();
    }

    /// <summary>The node of one random live enemy fish, or null when there is none.</summary>
    public virtual Transform? GetRandomFish()
    {
        var fish = fishes.RandomPick();
        return Alive(fish) ? fish.Transform : null;
    }

    protected override void Update()
    {
        if (Alive(runner))
        {
            // the school died in the fight: the fight is over, the crowd holds it no longer
            if (runner.state == RunnerBase.State.Die) runner = null;
            else if (fishes.Count == 0)
            {
                runner.StopGroupAttack();
                runner = null;
                numberTextBg?.SetActive(false);
            }
            else runner.GroupAttack(this);
        }
        PlaceLabel();
        if (numberText is not null && _shownCount != fishes.Count)
        {
            // a new text only when the count changes: steady frames allocate nothing
            _shownCount = fishes.Count;
            numberText.Text = _shownCount.ToString(CultureInfo.InvariantCulture);
        }
        if (formationStandIn is { } standIn) standIn(this);
        else Form();
    }

    /// <summary>Sends every fish to its slot, in list order from the inner ring out.</summary>
    internal void Form()
    {
        var centre = Transform.Position;
        // the slots depend on the centre alone: a crowd that stands still keeps them
        if (_slots.Count == 0 || !SameBits(centre, _slotsCentre))
        {
            _slots.Clear();
            AddSlots(_slots, centre);
            _slotsCentre = centre;
        }
        // the frame's time read once for the whole crowd; the slots taken in turn, round again past the last
        float dt = Time.DeltaTime;
        int k = 0;
        for (int i = 0; i < fishes.Count; i++)
        {
            fishes[i].MoveTo(_slots[k], dt);
            if (++k == _slots.Count) k = 0;
        }
    }

    /// <summary>Over its fish while the crowd waits; up over the school's own count once the two fight.</summary>
    private void PlaceLabel()
    {
        if (numberTextBg is null) return;
        var t = numberTextBg.Transform;
        float height = runner is null ? labelHeight : fightLabelHeight;
        if (t.LocalPosition.Y != height) t.LocalPosition = new Vector3(t.LocalPosition.X, height, t.LocalPosition.Z);
    }

    // the rings' slots from their offsets, computed with the trig once per crowd; the same sums as AddRing's
    private void AddSlots(List<Vector3> list, Vector3 centre)
    {
        if (_ringOffsets is null)
        {
            var offsets = new List<Vector3>(214);
            AddPositionsAround(offsets, Vector3.Zero, ringDistance, ringPositionCount, offsetsOnly: true);
            _ringOffsets = offsets.ToArray();
        }
        var up = Vector3.UnitY;
        var lift = new Vector3(0f, 0.1f, 0f);
        var ringOffsets = _ringOffsets;
        int slot = 0;
        for (int ring = 0; ring < ringPositionCount.Length; ring++)
        {
            int n = ringPositionCount[ring];
            for (int i = 0; i < n; i++, slot++)
            {
                var offset = ringOffsets[slot];
                if (i % 2 == 0) list.Add(centre + offset + up + lift);
                else if (i % 3 == 0) list.Add(centre + offset + up - lift);
                else list.Add(centre + offset + up);
            }
        }
    }

    internal static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The first player fish to swim in engages its school.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (runner is not null) return;
        var fish = other.GetComponent<FishView>();
        if (fish is not null) runner = fish.Runner;
    }

    /// <summary>The slots of every ring in turn, inner ring first.</summary>
    public List<Vector3> GetPositionListAround(Vector3 startPosition, float[] ringDistanceArray, int[] ringPositionCountArray)
    {
        var list = new List<Vector3>();
        AddPositionsAround(list, startPosition, ringDistanceArray, ringPositionCountArray);
        return list;
    }

    /// <summary>One ring of <paramref name="positionCount"/> slots at <paramref name="distance"/> around the centre, about a unit above it.</summary>
    public List<Vector3> GetPositionListAround(Vector3 startPos, float distance, int positionCount)
    {
        var list = new List<Vector3>(positionCount);
        AddRing(list, startPos, distance, positionCount);
        return list;
    }

    private static void AddPositionsAround(List<Vector3> list, Vector3 centre, float[] distances, int[] counts, bool offsetsOnly = false)
    {
        if (distances.Length != counts.Length)
            throw new ArgumentException($"The rings need as many distances ({distances.Length}) as slot counts ({counts.Length}).", nameof(counts));
        for (int ring = 0; ring < distances.Length; ring++) AddRing(list, centre, distances[ring], counts[ring], offsetsOnly);
    }

    // even slots sit on the ring 1.1 up; odd ones 0.1 further out, a multiple of 3 at 0.9 up, the rest at 1.0
    private static void AddRing(List<Vector3> list, Vector3 centre, float r, int n, bool offsetsOnly = false)
    {
        var up = Vector3.UnitY;
        var lift = new Vector3(0f, 0.1f, 0f);
        for (int i = 0; i < n; i++)
        {
            var d = ApplyRotToVector(Vector3.UnitX, 360f / n * i);
            if (offsetsOnly) list.Add(i % 2 == 0 ? d * r : d * (r + 0.1f));
            else if (i % 2 == 0) list.Add(centre + d * r + up + lift);
            else if (i % 3 == 0) list.Add(centre + d * (r + 0.1f) + up - lift);
            else list.Add(centre + d * (r + 0.1f) + up);
        }
    }

    /// <summary><paramref name="vector"/> turned by <paramref name="angle"/> degrees about the world's up axis.</summary>
    public static Vector3 ApplyRotToVector(Vector3 vector, float angle)
        => Vector3.Transform(vector, Mathx.Euler(0f, angle, 0f));
}
