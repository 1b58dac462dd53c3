using Project.Game.Runner;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// Records a run as it is played: put it between the window's input and the world (it passes everything through)
/// and on the host's frame loop as its <see cref="IRunTap"/>. Each frame it keeps the frame time, the focus, the
/// keys, buttons and axes held and the pointer events in reference pixels; every
/// <see cref="Recording.CheckpointEvery"/> frames, and when a stage ends, a <see cref="Checkpoint"/>.
/// </summary>
public sealed class RunRecorder : IInput, IRunTap
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly IInput _inner;
    private readonly float? _fixedDeltaTime;
    private readonly List<PointerEvent> _scratch = new();
    private FrameInput? _current;
    private int _lastState = -1;

    /// <param name="inner">The input being played with (the window's, or the self-player wrapping it).</param>
    /// <param name="seed">The seed the world's generator was given.</param>
    /// <param name="fixedDeltaTime">Game time per frame whatever the window's pace; null keeps the real frame times.</param>
    /// <param name="maxFrames">Frames kept at most; later frames play on unrecorded.</param>
    public RunRecorder(IInput inner, int seed, float? fixedDeltaTime, int maxFrames = int.MaxValue)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _fixedDeltaTime = fixedDeltaTime;
        MaxFrames = maxFrames;
        Recording.Seed = seed;
    }

    public Recording Recording { get; } = new();
    public int MaxFrames { get; }
    /// <summary>True once <see cref="MaxFrames"/> frames are kept.</summary>
    public bool Full => Recording.Frames.Count >= MaxFrames;

    /// <summary>Raised after the frame in which a stage was won or failed (the recording then ends on a checkpoint).</summary>
    public event Action? StageEnded;

    public (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime)
    {
        float dt = _fixedDeltaTime ?? deltaTime;
        if (Full)
        {
            _current = null;
            return (focused, dt);
        }
        _current = new FrameInput { DeltaTime = dt, Focused = focused };
        if (Recording.Frames.Count == 0)
        {
            Recording.WindowWidth = (int)world.ScreenSize.X;
            Recording.WindowHeight = (int)world.ScreenSize.Y;
        }
        Recording.Frames.Add(_current);
        return (focused, dt);
    }

    public void Poll(List<PointerEvent> into)
    {
        _scratch.Clear();
        _inner.Poll(_scratch);
        var screen = World.HasCurrent ? World.Current.ScreenSize : ReferenceScreen.Size;
        foreach (var e in _scratch)
        {
            var seen = e.Reference is null ? e with { Reference = ReferenceScreen.ToReference(e.Position, screen) } : e;
            into.Add(seen);
            if (_current is null) continue;
            if (e.Kind != PointerEventKind.Move && World.HasCurrent
                && PressAnchor.Find(World.Current, _current.Events.Count, e.Position) is { } anchor)
                _current.Anchors.Add(anchor);
            _current.Events.Add(seen);
        }
        if (_current is null) return;
        ulong keys = 0;
        for (int i = 0; i < KeyCount; i++) if (_inner.IsKeyDown((Key)i)) keys |= 1UL << i;
        uint buttons = 0;
        for (int i = 0; i < ButtonCount; i++) if (_inner.IsButtonDown((GamepadButton)i)) buttons |= 1u << i;
        _current.Keys = keys;
        _current.Buttons = buttons;
        for (int i = 0; i < FrameInput.AxisCount; i++) _current.Axes[i] = _inner.GetAxis((GamepadAxis)i);
    }

    public void AfterFrame(World world)
    {
        if (_current is null) return;
        int frame = Recording.Frames.Count;
        // an idle frame like the one before shares its object: a long recording holds only what changed
        if (frame >= 2 && SameIdle(Recording.Frames[frame - 2], _current)) Recording.Frames[frame - 1] = Recording.Frames[frame - 2];
        if (frame == 1)
        {
            // the start-up loaded the save in this frame: the state the run starts from
            Recording.Stage = DataManager<LocalData>.Data.stage;
            Recording.Character = DataManager<LocalData>.Data.currentChar;
        }
        var checkpoint = Checkpoint.Take(world, frame);
        bool ended = checkpoint.State != _lastState
                     && checkpoint.State is (int)RunnerBase.State.Win or (int)RunnerBase.State.Die;
        _lastState = checkpoint.State;
        if (frame % Recording.CheckpointEvery == 0 || ended || Full) Recording.Checkpoints.Add(checkpoint);
        if (ended) StageEnded?.Invoke();
    }

    private static bool SameIdle(FrameInput a, FrameInput b)
    {
        if (a.Events.Count != 0 || b.Events.Count != 0 || a.Keys != b.Keys || a.Buttons != b.Buttons || a.Focused != b.Focused
            || BitConverter.SingleToUInt32Bits(a.DeltaTime) != BitConverter.SingleToUInt32Bits(b.DeltaTime)) return false;
        for (int i = 0; i < FrameInput.AxisCount; i++)
            if (BitConverter.SingleToUInt32Bits(a.Axes[i]) != BitConverter.SingleToUInt32Bits(b.Axes[i])) return false;
        return true;
    }

    /// <summary>Ends the recording on a checkpoint of the last frame (when it has none yet), ready to be written.</summary>
    public Recording Close(World world)
    {
        int frame = Recording.Frames.Count;
        if (frame > 0 && (Recording.Checkpoints.Count == 0 || Recording.Checkpoints[^1].Frame != frame))
            Recording.Checkpoints.Add(Checkpoint.Take(world, frame));
        return Recording;
    }

    public bool IsKeyDown(Key key) => _inner.IsKeyDown(key);
    public bool WasKeyPressed(Key key) => _inner.WasKeyPressed(key);
    public bool IsButtonDown(GamepadButton button) => _inner.IsButtonDown(button);
    public bool WasButtonPressed(GamepadButton button) => _inner.WasButtonPressed(button);
    public float GetAxis(GamepadAxis axis) => _inner.GetAxis(axis);
}
