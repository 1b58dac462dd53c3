using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// One running animation of a value (or a delayed call), owned by a world's <see cref="TweenEngine"/>.
/// Made by the extension methods (<c>MoveTo</c>, <c>FadeTo</c>, <c>ColorTo</c>, …) and the static helpers here;
/// configure it with the fluent setters right after creating it.
/// </summary>
/// <remarks>
/// Timing: a tween first advances on the frame after the one it was made in (as a routine's wait does), by
/// that frame's scaled (or, with <see cref="SetUnscaled"/>, unscaled) time. Once its delay has run out it reads
/// its start value from the target, then moves toward the end value; on the frame its time reaches the delay
/// plus duration × loops it assigns the final value itself (not an eased approximation) and completes.
/// </remarks>
public sealed class Tween
{
    // Frame times are floats summed in double; this absorbs their rounding so that, say, 30 frames of 1/60
    // complete a 0.5 second tween instead of needing a 31st.
    private const double TimeTolerance = 1e-6;

    private enum State { Active, Complete, Killed }

    private readonly TweenEngine _engine;
    private readonly TweenKind _kind;
    private readonly Transform? _transform;
    private readonly IFadeable? _fadeable;
    private readonly Material? _material;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly Action? _callback;
    private readonly Vector4 _requestedEnd;
    private object? _target;

    private Action? _onComplete;
    private Action? _onUpdate;
    private Ease _ease = Ease.OutQuad;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _unscaled;

    private bool _hasFrom;
    private Vector4 _from;
    private Vector4 _start;
    private Vector4 _end;       // the end interpolated toward (for rotations: start + shortest change)
    private Vector4 _endExact;  // the end assigned on arrival (for rotations: the requested angles)
    private Quaternion _startRotation;
    private bool _advanced;
    private bool _started;
    private double _elapsed;
    private State _state;

    internal Tween(TweenEngine engine, TweenKind kind, object? target, Vector4 end, float duration,
        Func<float>? getter = null, Action<float>? setter = null, Action? callback = null)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or a positive finite number of seconds.");
        if (IsDead(target))
            throw new InvalidOperationException($"Cannot tween '{target}': it is destroyed. Check EngineObject.Alive before starting a tween on it.");
        _engine = engine;
        _kind = kind;
        _target = target;
        _transform = target as Transform;
        _fadeable = target as IFadeable;
        _material = target as Material;
        _getter = getter;
        _setter = setter;
        _callback = callback;
        _requestedEnd = end;
        Duration = duration;
        FirstFrame = engine.World.FrameCount + 1;
    }

    /// <summary>The first frame whose tween update advances this tween.</summary>
    internal int FirstFrame { get; }

    /// <summary>The object animated (a <see cref="Transform"/>, an <see cref="IFadeable"/>, a <see cref="Material"/>), or the one set with <see cref="SetTarget"/>; null for a plain delayed call.</summary>
    public object? Target => _target;

    /// <summary>Seconds per loop.</summary>
    public float Duration { get; }
    public float Delay => _delay;
    /// <summary>Number of loops; −1 for endless.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public bool IsUnscaled => _unscaled;

    /// <summary>Neither complete nor killed: it will keep advancing.</summary>
    public bool IsActive => _state == State.Active;

    /// <summary>True once the tween has played to its end (all loops) or was killed with completion.</summary>
    public bool IsComplete => _state == State.Complete;

    /// <summary>True once the delay has run out and the start value has been read.</summary>
    public bool IsStarted => _started;

    // ---- fluent configuration ----

    /// <summary>Sets the easing curve (default <see cref="Ease.OutQuad"/>). May be changed while playing.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        _ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own clock) before reading the start value. Set before the first update.</summary>
    public Tween SetDelay(float seconds)
    {
        RequireFresh(nameof(SetDelay));
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or a positive finite number of seconds.");
        _delay = seconds;
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times (−1: endlessly) in the way <paramref name="loopType"/> says.
    /// OnComplete runs once, after the last loop. Set before the first update.
    /// </summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        RequireFresh(nameof(SetLoops));
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless loops.");
        if (loops == -1 && Duration == 0f)
            throw new InvalidOperationException("An endless loop needs a positive duration; this tween's duration is 0.");
        if (!Enum.IsDefined(loopType)) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Unknown loop type.");
        _loops = loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>Advances with unscaled frame time (ignores <see cref="World.TimeScale"/>) when true.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        _unscaled = unscaled;
        return this;
    }

    /// <summary>Runs once when the whole tween (all loops) has played, or on <c>Kill(complete: true)</c>; never after a plain kill. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Runs after every update that wrote a value, including the last one (before OnComplete).</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>
    /// Gives a delayed call or a custom-value tween a target, so that <see cref="Kill(object, bool)"/> finds it
    /// and a destroyed engine object ends it silently. Throws on tweens that animate a target of their own.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (_kind is not (TweenKind.Call or TweenKind.Float))
            throw new InvalidOperationException("SetTarget is for delayed calls and custom-value tweens; this tween already animates its own target.");
        _target = target;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the target's current value, and puts the target there now.</summary>
    public Tween From(float value)
    {
        if (_kind is not (TweenKind.PositionY or TweenKind.Alpha or TweenKind.Float))
            throw new InvalidOperationException($"This tween animates a {ValueTypeName()}; From(float) fits only move-Y, fade and custom float tweens.");
        return SetFrom(new Vector4(value, 0, 0, 0));
    }

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Vector3 value)
    {
        if (_kind is not (TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalEuler or TweenKind.LocalScale))
            throw new InvalidOperationException($"This tween animates a {ValueTypeName()}; From(Vector3) fits only move, rotate and scale tweens.");
        return SetFrom(new Vector4(value, 0));
    }

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Rgba value)
    {
        if (_kind != TweenKind.Color)
            throw new InvalidOperationException($"This tween animates a {ValueTypeName()}; From(Rgba) fits only colour tweens.");
        return SetFrom(value.ToVector4());
    }

    private Tween SetFrom(Vector4 value)
    {
        RequireFresh(nameof(From));
        _hasFrom = true;
        _from = value;
        if (_kind == TweenKind.LocalEuler) _transform!.LocalRotation = Mathx.Euler(value.X, value.Y, value.Z);
        else Write(value);
        return this;
    }

    private string ValueTypeName() => _kind switch
    {
        TweenKind.PositionY or TweenKind.Alpha or TweenKind.Float => "float",
        TweenKind.Color => "colour",
        TweenKind.Call => "delayed call (no value)",
        _ => "Vector3",
    };

    private void RequireFresh(string what)
    {
        if (_advanced || _state != State.Active)
            throw new InvalidOperationException($"{what} must be called right after creating the tween, before its first update.");
    }

    // ---- control ----

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> the target is first set to the value the tween would
    /// end on (the last loop's end; for endless loops the current loop's end) and OnComplete runs. Does nothing
    /// on a tween that is no longer active. A tween whose target is destroyed is killed without callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != State.Active) return;
        if (!complete || IsDead(_target))
        {
            _state = State.Killed;
            return;
        }
        if (!_started && !Begin()) return;
        if (!TryWrite(FinalValue(), endpoint: 1)) return;
        Complete();
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled (or unscaled) time in the current world.</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
        => World.Current.Tweens.DelayedCall(seconds, callback, unscaled);

    /// <summary>Tweens a float reached through a getter and a setter in the current world.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
        => World.Current.Tweens.To(getter, setter, end, duration);

    /// <summary>Kills every active tween of <paramref name="target"/> in the current world; see <see cref="TweenEngine.Kill"/>.</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int Kill(object target, bool complete = false) => World.Current.Tweens.Kill(target, complete);

    /// <summary>Kills every active tween in the current world.</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int KillAll(bool complete = false) => World.Current.Tweens.KillAll(complete);

    // ---- engine side ----

    internal bool TargetsObject(object target)
        => ReferenceEquals(_target, target) || (target is SceneObject so && ReferenceEquals(_target, so.Transform));

    /// <summary>One frame's step. Never throws: what user code throws is reported to the world.</summary>
    internal void Advance(double deltaTime)
    {
        if (_state != State.Active) return;
        if (IsDead(_target))
        {
            _state = State.Killed;
            return;
        }
        _advanced = true;
        _elapsed += deltaTime;
        if (!_started)
        {
            if (_elapsed + TimeTolerance < _delay) return;
            if (!Begin()) return;
        }

        double t = _elapsed - _delay;
        if (Duration == 0f || (_loops > 0 && t + TimeTolerance >= (double)Duration * _loops))
        {
            if (!TryWrite(FinalValue(), endpoint: 1)) return;
            InvokeUpdate();
            if (_state == State.Active) Complete();  // OnUpdate may have killed it
            return;
        }

        long loop = CurrentLoop(t);
        double local = t - loop * (double)Duration;
        float u = local + TimeTolerance >= Duration ? 1f : (float)Math.Clamp(local / Duration, 0.0, 1.0);
        if (!TryWrite(ValueAt(loop, u, out int endpoint), endpoint)) return;
        InvokeUpdate();
    }

    /// <summary>The loop playing at time <paramref name="t"/> after the delay; on a boundary, the loop that just ended (so its end value shows on that frame).</summary>
    private long CurrentLoop(double t) => Math.Max(0L, (long)Math.Floor((t - TimeTolerance) / Duration));

    private static bool IsDead(object? target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        EngineObject e => e.IsDestroyed,
        _ => false,
    };

    /// <summary>Reads the start value; false (and killed) when the target's getter threw.</summary>
    private bool Begin()
    {
        _started = true;
        try
        {
            _start = _hasFrom ? _from : Read();
        }
        catch (Exception ex)
        {
            _state = State.Killed;
            _engine.World.ReportException(ex);
            return false;
        }
        if (_kind == TweenKind.LocalEuler)
        {
            _startRotation = _hasFrom ? Mathx.Euler(_from.X, _from.Y, _from.Z) : _transform!.LocalRotation;
            _end = _start + new Vector4(
                Mathx.DeltaAngle(_start.X, _requestedEnd.X),
                Mathx.DeltaAngle(_start.Y, _requestedEnd.Y),
                Mathx.DeltaAngle(_start.Z, _requestedEnd.Z), 0);
        }
        else _end = _requestedEnd;
        _endExact = _requestedEnd;
        return true;
    }

    private Vector4 FinalValue()
    {
        long loop;
        if (_loops > 0) loop = _loops - 1;
        else loop = CurrentLoop(_elapsed - _delay);
        return ValueAt(loop, 1f, out _);
    }

    /// <param name="endpoint">−1 when the value is exactly the loop's start, 1 its end, 0 in between.</param>
    private Vector4 ValueAt(long loop, float u, out int endpoint)
    {
        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = backward ? 1f - u : u;
        Vector4 v;
        if (p <= 0f) { v = _start; endpoint = -1; }
        else if (p >= 1f) { v = _endExact; endpoint = 1; }
        else { v = _start + (_end - _start) * Easing.Evaluate(_ease, p); endpoint = 0; }
        if (_loopType == LoopType.Incremental && loop > 0)
        {
            v += (_end - _start) * loop;
            endpoint = 0;  // not the captured start or the requested end any more
        }
        return v;
    }

    private Vector4 Read() => _kind switch
    {
        TweenKind.Position => new Vector4(_transform!.Position, 0),
        TweenKind.LocalPosition => new Vector4(_transform!.LocalPosition, 0),
        TweenKind.PositionY => new Vector4(_transform!.Position.Y, 0, 0, 0),
        TweenKind.LocalEuler => new Vector4(_transform!.LocalEulerAngles, 0),
        TweenKind.LocalScale => new Vector4(_transform!.LocalScale, 0),
        TweenKind.Alpha => new Vector4(_fadeable!.Alpha, 0, 0, 0),
        TweenKind.Color => _material!.Color.ToVector4(),
        TweenKind.Float => new Vector4(_getter!(), 0, 0, 0),
        _ => default,
    };

    private bool TryWrite(Vector4 v, int endpoint)
    {
        try
        {
            if (_kind == TweenKind.LocalEuler)
            {
                // The captured quaternion and the requested angles are assigned as they are, so that the
                // ends are exact rather than a round trip through Euler angles.
                _transform!.LocalRotation = endpoint < 0 ? _startRotation : Mathx.Euler(v.X, v.Y, v.Z);
            }
            else Write(v);
            return true;
        }
        catch (Exception ex)
        {
            _state = State.Killed;
            _engine.World.ReportException(ex);
            return false;
        }
    }

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case TweenKind.Position: _transform!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.PositionY:
                var p = _transform!.Position;
                _transform.Position = p with { Y = v.X };
                break;
            case TweenKind.LocalEuler: _transform!.LocalRotation = Mathx.Euler(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Alpha: _fadeable!.Alpha = v.X; break;
            case TweenKind.Color: _material!.Color = new Rgba(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Float: _setter!(v.X); break;
        }
    }

    private void InvokeUpdate()
    {
        if (_onUpdate is null) return;
        try { _onUpdate(); }
        catch (Exception ex) { _engine.World.ReportException(ex); }
    }

    private void Complete()
    {
        _state = State.Complete;
        if (_callback is not null)
        {
            try { _callback(); }
            catch (Exception ex) { _engine.World.ReportException(ex); }
        }
        if (_onComplete is not null)
        {
            try { _onComplete(); }
            catch (Exception ex) { _engine.World.ReportException(ex); }
        }
    }

    public override string ToString() => $"Tween {_kind} of {_target?.ToString() ?? "nothing"} ({_state})";
}
