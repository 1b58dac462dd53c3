using System.Numerics;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// Fades the school's count label to a see-through ghost while, on screen, it stands over the number of a gate still
/// ahead or over the boss, and back to full strength once they part: the player reads a gate until the school is at
/// it and sees the boss it fights.
/// </summary>
public sealed class CountLabelYield : Behaviour
{
    /// <summary>The label's strength while it stands over something the player must see.</summary>
    public const float GhostAlpha = 0.25f;
    private const float FadePerSecond = 12f;
    // gates farther ahead than this (course points) are small and clear of the label
    private const float GateLookAhead = 30f;
    private const float BossLookAhead = 25f;

    [Serialized] public RunnerView? runner;
    [Serialized] public TextLabel? number;
    [Serialized] public MeshRenderer? backing;
    /// <summary>The backing's size in its own plane (world units).</summary>
    [Serialized] public Vector2 size = new(1.5f, 0.8f);

    private StageView? _stage;
    private List<GateView>? _gates;
    private Camera? _cam;
    private List<MeshRenderer>? _bossParts;
    private BossView? _bossSeen;
    private float _alpha = 1f;
    // the label's strength and the gate names' are read by the eye alone
    private bool _skip;

    protected override void Start()
    {
        _skip = SceneObject.World.SkipsEyeOnlyWork;
        _stage = GetComponentInParent<StageView>();
    }

    protected override void LateUpdate()
    {
        if (_skip) return;
        if (!Alive(_cam)) _cam = Camera.Main;
        if (!Alive(_cam) || !Alive(runner)) return;
        float target = Covers(_cam) ? GhostAlpha : 1f;
        float next = Mathx.MoveTowards(_alpha, target, FadePerSecond * Time.DeltaTime);
        if (next == _alpha) return;
        _alpha = next;
        LabelFade.Apply(number, backing, next);
    }

    private bool Covers(Camera cam)
    {
        var t = Transform;
        var own = LabelScreenBox.Of(cam, t.Position, t.Right * (0.5f * size.X), t.Up * (0.5f * size.Y), out float depth);
        if (depth <= 0f || _stage is null) return false;
        float progress = runner!.Progress;

        // the layout stands every gate under its node before the run: gather them once
        _gates ??= _stage.obstacleGeneratorView?.GetComponentsInChildren<GateView>() ?? new List<GateView>();
        var gates = _gates;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        bool covers = false;
        for (int i = gates.Count - 1; i >= 0; i--)
        {
            var gate = gates[i];
            if (!Alive(gate))
            {
                gates.RemoveAt(i);
                continue;
            }
            float ahead = gate.position - progress;
            bool inReach = ahead >= 0f && ahead <= GateLookAhead;
            // a gate just passed stands until the frame ends and a spent one is a ghost: the labels' strength tells
            // a number fading in under the count counts from its first glimmer, so the count is a ghost before it reads
            bool spent = gate.isHit && gate.label is { } l && l.Alpha <= GateView.SpentAlpha;
            if (inReach && !spent && Covered(cam, own, depth, gate.label, right, up, 0f)) covers = true;
            // the gate's name only repeats its number in words: it is the one that gives way
            YieldName(gate, inReach && Covered(cam, own, depth, gate.nameLabel, right, up, 0f));
        }
        if (covers) return true;

        var boss = _stage.boss;
        if (!Alive(boss) || runner.courseData is not { } course || course.count - progress > BossLookAhead) return false;
        if (!ReferenceEquals(boss, _bossSeen))
        {
            _bossSeen = boss;
            _bossParts = boss.GetComponentsInChildren<MeshRenderer>();
        }
        var parts = _bossParts!;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!Alive(part) || !part.Enabled || !part.SceneObject.ActiveInHierarchy || part.Mesh is not { } mesh) continue;
            if (LabelScreenBox.Overlap(own, MeshRect(cam, mesh.Bounds, part.Transform.LocalToWorldMatrix))) return true;
        }
        return false;
    }

    /// <summary>
    /// A live gate's name turns a ghost at once while the count stands over it, and whole again once they part (a
    /// spent gate's stays spent): small and under the count, a fade would be read half hidden.
    /// </summary>
    private static void YieldName(GateView gate, bool covered)
    {
        if (gate.nameLabel is not { } name || gate.isHit) return;
        float target = covered ? GhostAlpha : 1f;
        if (name.Alpha != target) name.Alpha = target;
    }

    /// <summary>
    /// True when <paramref name="own"/> stands over the label <paramref name="text"/>, which lies beyond
    /// <paramref name="depth"/>; a label no stronger than <paramref name="faint"/> is a ghost already.
    /// </summary>
    private static bool Covered(Camera cam, Rect own, float depth, TextLabel? text, Vector3 right, Vector3 up, float faint = GateView.SpentAlpha)
    {
        if (text is null || text.Alpha <= faint || text.Text.Length == 0) return false;
        float h = text.CharacterSize;
        float w = 0.55f * h * text.Text.Length;
        var rect = LabelScreenBox.Of(cam, text.Transform.Position, right * (0.5f * w), up * (0.5f * h), out float textDepth);
        return textDepth > depth && LabelScreenBox.Overlap(own, rect);
    }

    private static Rect MeshRect(Camera cam, Bounds bounds, Matrix4x4 world)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = cam.WorldToScreenPoint(Vector3.Transform(corner, world));
            if (p.Z <= 0f) return default;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
