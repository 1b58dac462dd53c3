using System.Numerics;
using Project.Game.Course;
using Project.Game.Runner;
using Project.Game.Stage;
using Project.Screens.FailUI;
using Project.Screens.WinUI;
using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// Plays by itself, through the pointer only: it reads the scene as a player reads the screen (the gates' drawn
/// numbers, the obstacles ahead, the end screens' buttons) and answers with presses and drags. It starts each run
/// with a drag, steers toward the gate of each pair that leaves the most fish and around obstacles, and presses
/// continue or restart on the end screens.
/// </summary>
/// <remarks>
/// The window's own input still works alongside. It looks before each frame (as its host's <see cref="IRunTap"/>),
/// at the scene as the last frame left it, and its answer reaches the world with that frame's input: the same
/// moment in a window and headless.
/// </remarks>
public sealed class AutoPlayer(IInput? window, Func<Vector2> screenSize) : IInput, IRunTap
{
    /// <summary>Frames before the first press, so the title screen has been seen.</summary>
    public const int WaitFrames = 45;
    /// <summary>Frames an end screen's button is shown before it is pressed.</summary>
    public const int ButtonWaitFrames = 75;
    // a drag reference pixel moves the target lane by this much (the steering's own rule)
    private const float LanePerPixel = 0.007f;
    private const float MaxPixelsPerFrame = 40f;
    private const float LaneLimit = 2.7f;
    // how far ahead obstacles are avoided and gates are aimed at, in course points
    private const float ObstacleLookAhead = 7f;
    private const float GateLookAhead = 9f;
    // an obstacle is passed this far from its centre line, in lanes (world units)
    private const float ObstacleClearance = 1.55f;
    // a position farther than 6 units from every centre searched is not on the course's stretch
    private const float ReachSquared = 36f;

    private List<GateView> _gates = new();
    private List<ObstacleView> _obstacles = new();
    private List<MirrorView> _mirrors = new();
    // the lists and the record of the walk before the last one, read again by the next walk
    private List<GateView> _gatesWas = new();
    private List<ObstacleView> _obstaclesWas = new();
    private List<MirrorView> _mirrorsWas = new();
    private Looked[] _record = new Looked[64], _recordWas = new Looked[64];
    private int _recordCount, _recordWasCount;
    private readonly float[] _blocked = new float[Candidates];
    // what the look before the frame decided, handed to the world at the frame's poll
    private readonly List<PointerEvent> _ahead = new();
    private const int Candidates = 29;   // lanes -2.8 .. 2.8 by 0.2

    // the course the three lists above were gathered from, and its hierarchy version and activity then
    private SceneObject? _looked;
    private int _lookedVersion;
    private bool _lookedActive;

    // the whole points of the course looked at last, as they were worked out (bit 1: centre, bit 2: right)
    private CourseData? _pointsOf;
    private Vector3[] _centres = [];
    // the box around the centres the obstacles are searched among this frame
    private Vector2 _spanMin, _spanMax;
    private Vector3[] _rights = [];
    private byte[] _known = [];

    private int _frame;
    private bool _pressed;
    private Vector2 _pointer;
    private Component? _button;
    private int _buttonSeen;

    /// <summary>The course's gates, obstacles and mirrors as the player last gathered them.</summary>
    internal (IReadOnlyList<GateView> Gates, IReadOnlyList<ObstacleView> Obstacles, IReadOnlyList<MirrorView> Mirrors) Gathered
        => (_gates, _obstacles, _mirrors);

    /// <summary>Steers for the gate that leaves the fewest fish instead: a player who cannot win (tests).</summary>
    public bool PicksWorseGate { get; init; }

    public void Poll(List<PointerEvent> into)
    {
        window?.Poll(into);
        into.AddRange(_ahead);
        _ahead.Clear();
    }

    public (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime)
    {
        Decide(_ahead);
        return (focused, deltaTime);
    }

    public void AfterFrame(World world) { }

    private void Decide(List<PointerEvent> into)
    {
        _frame++;
        if (_frame < WaitFrames || !World.HasCurrent) return;
        if (PressEndScreen(into)) return;
        var stage = LiveStage();
        if (stage?.runner is not { } runner || !EngineObject.Alive(runner)) return;
        switch (runner.state)
        {
            case RunnerBase.State.Wait:
                if (!runner.IsStarted) Steer(into, runner, 0.02f);   // the first drag starts the run
                break;
            case RunnerBase.State.Running:
            case RunnerBase.State.Battle:
                Steer(into, runner, Aim(stage, runner));
                break;
            default:
                Release(into);
                break;
        }
    }

    /// <summary>The stage being played: the newest one still alive.</summary>
    public static StageView? LiveStage()
    {
        var world = World.Current;
        var seen = world.Services.GetOrAdd<StageSeen>();
        // the scene's only stage, found last time and still a live root: the search would find it again
        if (seen.Stage is { IsDestroyed: false, IsDisposed: false } last && world.ComponentCount(typeof(StageView)) == 1
            && last.SceneObject is { IsDestroyed: false } node && node.Transform.Parent is null)
            return last;
        StageView? found = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponent<StageView>() is { } stage && !stage.IsDisposed) found = stage;
        seen.Stage = found;
        return found;
    }

    /// <summary>The stage the last search of a world found, kept among its services.</summary>
    private sealed class StageSeen
    {
        public StageView? Stage;
    }

    /// <summary>Presses the end screen's main button once it has been up a while; true while an end screen is up.</summary>
    private bool PressEndScreen(List<PointerEvent> into)
    {
        Component? button = null;
        var win = EngineObject.FindObjectOfType<WinUIView>();
        if (win is not null && EngineObject.Alive(win) && !win.IsDisposed) button = win.contBtn;
        else
        {
            var fail = EngineObject.FindObjectOfType<FailUIView>();
            if (fail is not null && EngineObject.Alive(fail) && !fail.IsDisposed) button = fail.restartBtn;
            else if (win is null) { _button = null; return false; }
        }
        Release(into);
        if (button is null || !EngineObject.Alive(button) || !button.SceneObject.ActiveInHierarchy) return true;
        if (!ReferenceEquals(button, _button)) { _button = button; _buttonSeen = 0; }
        if (++_buttonSeen != ButtonWaitFrames) return true;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return true;
        var at = rect.GetScreenRect().Center;
        var reference = ReferenceScreen.ToReference(at, screenSize());
        into.Add(new PointerEvent(PointerEventKind.Down, at, 1, reference));
        into.Add(new PointerEvent(PointerEventKind.Up, at, 1, reference));
        return true;
    }

    /// <summary>Drags so that the school's target lane moves toward <paramref name="lane"/>, re-gripping near the edges.</summary>
    /// <remarks>
    /// Works in reference pixels (<see cref="ReferenceScreen"/>), as the steering reads them, so its drags and the
    /// game they make are the same at any window size.
    /// </remarks>
    private void Steer(List<PointerEvent> into, RunnerBase runner, float lane)
    {
        var size = ReferenceScreen.Size;
        if (!_pressed)
        {
            _pointer = size / 2;
            into.Add(Event(PointerEventKind.Down));
            _pressed = true;
            return;
        }
        float pixels = Math.Clamp((lane - runner.lane) / LanePerPixel, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (MathF.Abs(pixels) < 0.5f && runner.IsStarted) return;
        float x = _pointer.X + pixels;
        if (x < size.X * 0.08f || x > size.X * 0.92f)
        {
            // out of room on this side: lift the finger and grip again in the middle
            Release(into);
            return;
        }
        _pointer = new Vector2(x, _pointer.Y);
        into.Add(Event(PointerEventKind.Move));
    }

    private void Release(List<PointerEvent> into)
    {
        if (!_pressed) return;
        into.Add(Event(PointerEventKind.Up));
        _pressed = false;
    }

    /// <summary>An event at the pointer (reference pixels), with the window position it stands for.</summary>
    private PointerEvent Event(PointerEventKind kind)
        => new(kind, ReferenceScreen.ToWindow(_pointer, screenSize()), 1, _pointer);

    /// <summary>The lane to swim in: the better gate of the next pair, moved off any obstacle coming up.</summary>
    private float Aim(StageView stage, RunnerView runner)
    {
        var course = runner.courseData;
        if (course is null) return runner.lane;
        float progress = runner.Progress;
        float wanted = BestGateLane(stage, runner, course, progress) ?? 0f;

        Array.Clear(_blocked);
        if (stage.courseView is { } view)
        {
            Gather(view.SceneObject);
            SpanCentres(course, progress, ObstacleLookAhead);
            foreach (var o in _obstacles) Block(course, progress, o.Transform.Position);
            foreach (var m in _mirrors) if (!m.isHit) Block(course, progress, m.Transform.Position);
        }
        // the free lane nearest to the wanted one; all blocked: the least blocked
        float best = wanted, bestCost = float.MaxValue;
        for (int i = 0; i < Candidates; i++)
        {
            float lane = -2.8f + 0.2f * i;
            float cost = 100f * _blocked[i] + MathF.Abs(lane - wanted);
            if (cost < bestCost) { bestCost = cost; best = lane; }
        }
        return Math.Clamp(best, -LaneLimit, LaneLimit);
    }

    /// <summary>Marks the lanes near an obstacle ahead as blocked, the more the nearer it is.</summary>
    private void Block(CourseData course, float progress, Vector3 position)
    {
        if (OutOfReach(position)) return;
        if (!Locate(course, progress, ObstacleLookAhead, position, out float at, out float lane)) return;
        float nearness = 1f - (at - progress) / ObstacleLookAhead;
        for (int i = 0; i < Candidates; i++)
        {
            float candidate = -2.8f + 0.2f * i;
            if (MathF.Abs(candidate - lane) < ObstacleClearance) _blocked[i] = MathF.Max(_blocked[i], 0.2f + nearness);
        }
    }

    /// <summary>
    /// The box (X and Z) around the centres that <see cref="Locate"/> searches for this progress and reach; empty when it
    /// searches none.
    /// </summary>
    internal void SpanCentres(CourseData course, float progress, float ahead)
    {
        _spanMin = new Vector2(float.MaxValue);
        _spanMax = new Vector2(float.MinValue);
        int from = Math.Max(0, (int)progress - 1), to = Math.Min(course.count - 1, (int)(progress + ahead) + 1);
        for (int i = from; i <= to; i++)
        {
            var p = new Vector2(Centre(course, i).X, Centre(course, i).Z);
            _spanMin = Vector2.Min(_spanMin, p);
            _spanMax = Vector2.Max(_spanMax, p);
        }
    }

    /// <summary>
    /// True when every centre in the box stands clearly farther than <see cref="Locate"/> accepts (6 units), with room
    /// for rounding: the search would find nothing.
    /// </summary>
    internal bool OutOfReach(Vector3 position)
    {
        if (_spanMin.X > _spanMax.X) return true;
        float dx = MathF.Max(MathF.Max(_spanMin.X - position.X, position.X - _spanMax.X), 0f);
        float dz = MathF.Max(MathF.Max(_spanMin.Y - position.Z, position.Z - _spanMax.Y), 0f);
        return dx * dx + dz * dz > ReachSquared * 1.001f;
    }

    /// <summary>The lane of the gate that leaves the most fish in the next pair whose numbers are drawn.</summary>
    private float? BestGateLane(StageView stage, RunnerView runner, CourseData course, float progress)
    {
        if (stage.courseView is not { } view) return null;
        Gather(view.SceneObject);
        int nearest = int.MaxValue;
        foreach (var g in _gates)
            if (Usable(g) && g.position > progress - 0.2f && g.position < progress + GateLookAhead) nearest = Math.Min(nearest, g.position);
        if (nearest == int.MaxValue) return null;
        float? lane = null;
        long bestResult = long.MinValue;
        foreach (var g in _gates)
        {
            if (g.position != nearest || !Usable(g)) continue;
            if (!ReadLabel(g.label!.Text, out char op, out int number)) continue;
            long result = Apply(op, runner.fishCount, number);
            if (PicksWorseGate) result = -result;
            if (!Locate(course, progress, GateLookAhead + 1, g.Transform.Position, out _, out float gateLane)) continue;
            if (result > bestResult) { bestResult = result; lane = gateLane; }
        }
        return lane;
    }

    /// <summary>
    /// The course's gates, obstacles and mirrors, active in the hierarchy, in the order a search below the course
    /// finds them; searched again only when something below the course has changed, and then only below the children
    /// whose hierarchy version moved (the rest copied from the walk before, in order).
    /// </summary>
    internal void Gather(SceneObject course)
    {
        bool active = course.ActiveInHierarchy;
        if (ReferenceEquals(course, _looked) && course.HierarchyVersion == _lookedVersion && active == _lookedActive) return;
        bool again = ReferenceEquals(course, _looked) && _recordCount > 0;
        (_gates, _gatesWas) = (_gatesWas, _gates);
        (_obstacles, _obstaclesWas) = (_obstaclesWas, _obstacles);
        (_mirrors, _mirrorsWas) = (_mirrorsWas, _mirrors);
        (_record, _recordWas) = (_recordWas, _record);
        _recordWasCount = again ? _recordCount : 0;
        _recordCount = 0;
        _gates.Clear();
        _obstacles.Clear();
        _mirrors.Clear();
        // one walk for the three lists, each in the order its own search below the course would give
        if (active) Collect(course, again ? 0 : -1);
        _looked = course;
        _lookedVersion = course.HierarchyVersion;
        _lookedActive = active;
    }

    /// <summary>
    /// A node met by the last walk, in walk order: its hierarchy version and own active flag then, where its subtree's
    /// finds start in the three lists and how many, and how many records its subtree takes (itself included).
    /// </summary>
    private struct Looked
    {
        public SceneObject Node;
        public int Version;
        public bool Active;
        public int Gate, Gates, Obstacle, Obstacles, Mirror, Mirrors;
        public int Size;
    }

    /// <summary>
    /// Walks <paramref name="node"/>'s subtree; <paramref name="was"/> is its record from the walk before (or -1), and a
    /// child whose version is the one recorded has its finds copied from that walk, not walked again.
    /// </summary>
    private void Collect(SceneObject node, int was)
    {
        int at = _recordCount++;
        if (at == _record.Length) Array.Resize(ref _record, at * 2);
        int gate = _gates.Count, obstacle = _obstacles.Count, mirror = _mirrors.Count;
        bool activeSelf = node.ActiveSelf;
        if (activeSelf)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c is GateView g) _gates.Add(g);
                if (c is ObstacleView o) _obstacles.Add(o);
                if (c is MirrorView m) _mirrors.Add(m);
            }
            // the children recorded last time, in order: a child is looked for from where the last one was found
            int next = -1, end = -1;
            if (was >= 0 && _recordWas[was].Active) { next = was + 1; end = was + _recordWas[was].Size; }
            var t = node.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                int match = -1;
                for (int j = next; j >= 0 && j < end; j += _recordWas[j].Size)
                    if (ReferenceEquals(_recordWas[j].Node, child)) { match = j; break; }
                if (match >= 0)
                {
                    next = match + _recordWas[match].Size;
                    if (_recordWas[match].Version == child.HierarchyVersion)   // its own active flag is part of the version
                    {
                        Reuse(match);
                        continue;
                    }
                }
                Collect(child, match);
            }
        }
        _record[at] = new Looked
        {
            Node = node, Version = node.HierarchyVersion, Active = activeSelf,
            Gate = gate, Gates = _gates.Count - gate, Obstacle = obstacle, Obstacles = _obstacles.Count - obstacle,
            Mirror = mirror, Mirrors = _mirrors.Count - mirror, Size = _recordCount - at,
        };
    }

    /// <summary>Copies an unchanged subtree's records and finds from the walk before.</summary>
    private void Reuse(int was)
    {
        ref readonly var top = ref _recordWas[was];
        int size = top.Size;
        if (_recordCount + size > _record.Length) Array.Resize(ref _record, Math.Max(_record.Length * 2, _recordCount + size));
        int dGate = _gates.Count - top.Gate, dObstacle = _obstacles.Count - top.Obstacle, dMirror = _mirrors.Count - top.Mirror;
        for (int k = 0; k < size; k++)
        {
            var r = _recordWas[was + k];
            r.Gate += dGate;
            r.Obstacle += dObstacle;
            r.Mirror += dMirror;
            _record[_recordCount++] = r;
        }
        for (int k = 0; k < top.Gates; k++) _gates.Add(_gatesWas[top.Gate + k]);
        for (int k = 0; k < top.Obstacles; k++) _obstacles.Add(_obstaclesWas[top.Obstacle + k]);
        for (int k = 0; k < top.Mirrors; k++) _mirrors.Add(_mirrorsWas[top.Mirror + k]);
    }

    private static bool Usable(GateView g) => EngineObject.Alive(g) && !g.isHit && g.label is { } l && l.Alpha > 0.01f;

    /// <summary>Reads a gate caption such as "+7", "-3", "x2" or "÷4".</summary>
    public static bool ReadLabel(string text, out char op, out int number)
    {
        op = text.Length > 0 ? text[0] : ' ';
        number = 0;
        return op is '+' or '-' or 'x' or '÷' && int.TryParse(text.AsSpan(1), out number);
    }

    public static long Apply(char op, int count, int number) => op switch
    {
        '+' => (long)count + number,
        '-' => (long)count - number,
        'x' => (long)count * number,
        _ => number == 0 ? count : count / number,
    };

    /// <summary>
    /// Where a world position lies on the course, as progress and lane, when it is between the school and
    /// <paramref name="ahead"/> points before it.
    /// </summary>
    public bool Locate(CourseData course, float progress, float ahead, Vector3 position, out float at, out float lane)
    {
        at = 0; lane = 0;
        float bestDistance = float.MaxValue;
        int best = 0;
        int from = Math.Max(0, (int)progress - 1), to = Math.Min(course.count - 1, (int)(progress + ahead) + 1);
        for (int i = from; i <= to; i++)
        {
            var p = Centre(course, i);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(position.X, position.Z));
            if (d < bestDistance) { bestDistance = d; at = i; best = i; }
        }
        if (bestDistance == float.MaxValue) return false;
        var centre = Centre(course, best);
        var right = Right(course, best);
        var offset = position - centre;
        lane = offset.X * right.X + offset.Z * right.Z;
        var forward = new Vector3(-right.Z, 0, right.X);
        at += (offset.X * forward.X + offset.Z * forward.Z) / 2f;   // two world units to a point
        return at >= progress - 0.3f && at <= progress + ahead && bestDistance < ReachSquared;
    }

    /// <summary>The course's centre at a whole point, as <see cref="CourseData.GetPointAt"/> gives it, worked out once per course.</summary>
    private Vector3 Centre(CourseData course, int i)
    {
        KnowPointsOf(course);
        if ((_known[i] & 1) == 0)
        {
            _centres[i] = course.GetPointAt(i, 0).position;
            _known[i] |= 1;
        }
        return _centres[i];
    }

    /// <summary>One lane to the right of the centre at a whole point, worked out once per course.</summary>
    private Vector3 Right(CourseData course, int i)
    {
        KnowPointsOf(course);
        if ((_known[i] & 2) == 0)
        {
            _rights[i] = course.GetPointAt(i, 1).position - Centre(course, i);
            _known[i] |= 2;
        }
        return _rights[i];
    }

    // a course never changes once built: its points are kept until another course is looked at
    private void KnowPointsOf(CourseData course)
    {
        if (ReferenceEquals(course, _pointsOf)) return;
        _pointsOf = course;
        _centres = new Vector3[course.count];
        _rights = new Vector3[course.count];
        _known = new byte[course.count];
    }

    public bool IsKeyDown(Key key) => window?.IsKeyDown(key) ?? false;
    public bool WasKeyPressed(Key key) => window?.WasKeyPressed(key) ?? false;
    public bool IsButtonDown(GamepadButton button) => window?.IsButtonDown(button) ?? false;
    public bool WasButtonPressed(GamepadButton button) => window?.WasButtonPressed(button) ?? false;
    public float GetAxis(GamepadAxis axis) => window?.GetAxis(axis) ?? 0f;
}
