namespace Shoal.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: one current state whose time advances in Update by the scaled
/// frame time × <see cref="Speed"/>, parameter values, and instant transitions. There is no skinning: game code
/// drives its transforms from <see cref="CurrentStateName"/> and <see cref="Phase"/> in <see cref="Sampled"/>.
/// </summary>
/// <remarks>
/// The controller is bound on first use (any call or the first Update): parameters take their defaults and
/// the default state is entered at time 0. Per Update, with a controller and a non-zero speed: the state time
/// advances; then at most one transition is taken (those from any state first, then those from the current
/// state, each in the order added), consuming the triggers it tests; then <see cref="Sampled"/> is raised.
/// At speed 0 nothing advances, no transition is taken and nothing is raised (paused). A disabled animator does
/// not update either. Setting or reading a parameter the controller does not declare, or one of another type,
/// logs a warning and does nothing. Copies of a template share its controller and start from the defaults.
/// </remarks>
public sealed class Animator : Behaviour
{
    private struct Value
    {
        public float Float;
        public int Int;
        public bool Bool;  // bools and triggers
    }

    [Serialized] private AnimatorController? _controller;
    [Serialized] private float _speed = 1f;

    private AnimatorController? _bound;
    private int _boundVersion = -1;
    private Value[] _values = Array.Empty<Value>();
    private AnimatorState? _state;
    private float _stateTime;

    /// <summary>Raised by <see cref="SetTrigger"/> for a declared trigger, before any transition consumes it.</summary>
    public event Action<Animator, string>? TriggerFired;

    /// <summary>Raised when a state is entered: the default state on binding, by a transition, or by <see cref="Play"/>.</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>Raised once per Update in which the animation advanced, after transitions: drive the pose from here.</summary>
    public event Action<Animator>? Sampled;

    /// <summary>Setting a different controller rebinds on next use: parameters reset, the default state is entered.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    public bool HasController => _controller is not null;

    /// <summary>Multiplier of the frame time; 0 pauses, negative plays back toward the state's start. Throws for NaN or infinity.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator speed must be a finite number.");
            _speed = value;
        }
    }

    /// <summary>The current state's name; "" without a controller or states.</summary>
    public string CurrentStateName => Bind() ? _state?.Name ?? "" : "";

    /// <summary>Seconds since the current state was entered (at its speed); setting it moves within the state. Not below 0.</summary>
    public float PlaybackTime
    {
        get { Bind(); return _stateTime; }
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A playback time must be a finite number of seconds.");
            Bind();
            _stateTime = MathF.Max(0f, value);
        }
    }

    /// <summary>Playback time over the state's length: the integer part counts the passes completed; 0 without a state.</summary>
    public float NormalizedTime => Bind() && _state is not null ? _stateTime / _state.Length : 0f;

    /// <summary>Position within the current pass, 0..1: wraps for a looping state, stays at 1 once a one-shot has ended.</summary>
    public float Phase
    {
        get
        {
            float t = NormalizedTime;
            if (_state is null) return 0f;
            if (!_state.Loop) return Math.Clamp(t, 0f, 1f);
            return t - MathF.Floor(t);
        }
    }

    /// <summary>True if the controller declares a parameter with exactly this name (false without a controller).</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.HasParameter(name);

    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Trigger, "set");
        if (i < 0) return;
        _values[i].Bool = true;
        TriggerFired?.Invoke(this, name);
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Trigger, "reset");
        if (i >= 0) _values[i].Bool = false;
    }

    /// <summary>True while the trigger is set and no transition has consumed it.</summary>
    public bool GetTrigger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Trigger, "read");
        return i >= 0 && _values[i].Bool;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorControllerParameterType.Bool, "set");
        if (i >= 0) _values[i].Bool = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Bool, "read");
        return i >= 0 && _values[i].Bool;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorControllerParameterType.Float, "set");
        if (i >= 0) _values[i].Float = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Float, "read");
        return i >= 0 ? _values[i].Float : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorControllerParameterType.Int, "set");
        if (i >= 0) _values[i].Int = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorControllerParameterType.Int, "read");
        return i >= 0 ? _values[i].Int : 0;
    }

    /// <summary>
    /// Jumps to <paramref name="stateName"/> now, at <paramref name="normalizedTime"/> of it, whether or not the
    /// animator is enabled or active. Layer 0 is the only layer (-1 means any layer, the same here). An unknown
    /// state, or no controller, logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer: pass 0 (or -1).");
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Play from a normalised time of zero or more.");
        if (!Bind())
        {
            Debug.LogWarning($"Animator on '{Name}' has no controller: cannot play '{stateName}'.");
            return;
        }
        var state = _bound!.FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{Name}': controller '{_bound.Name}' has no state '{stateName}'.");
            return;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>Resets every parameter to its default and enters the default state at time 0.</summary>
    public void Rebind()
    {
        _bound = null;
        Bind();
    }

    protected internal override void Update()
    {
        if (_speed == 0f || !Bind() || _state is null) return;
        _stateTime = MathF.Max(0f, _stateTime + Time.DeltaTime * _speed);
        TryTransition();
        Sampled?.Invoke(this);
    }

    private void TryTransition()
    {
        var transitions = _bound!.TransitionList;
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (pass == 0 ? t.From is not null || (!t.CanTransitionToSelf && t.To == _state) : t.From != _state) continue;
            if (t.ExitTime is { } exit && _stateTime / _state!.Length < exit) continue;
            if (!ConditionsHold(t)) continue;
            var conds = t.ConditionList;
            for (int c = 0; c < conds.Count; c++)
                if (_bound.Parameters[conds[c].ParameterIndex].Type == AnimatorControllerParameterType.Trigger)
                    _values[conds[c].ParameterIndex].Bool = false;
            Enter(t.To, t.Offset);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.ConditionList;
        for (int c = 0; c < conds.Count; c++)
        {
            var cond = conds[c];
            var v = _values[cond.ParameterIndex];
            bool isInt = _bound!.Parameters[cond.ParameterIndex].Type == AnimatorControllerParameterType.Int;
            float number = isInt ? v.Int : v.Float;
            bool holds = cond.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => number > cond.Threshold,
                AnimatorConditionMode.Less => number < cond.Threshold,
                AnimatorConditionMode.Equals => v.Int == (int)cond.Threshold,
                AnimatorConditionMode.NotEqual => v.Int != (int)cond.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _stateTime = normalizedTime * state.Length;
        StateEntered?.Invoke(this, state.Name);
    }

    /// <summary>Binds the controller if needed; false without one.</summary>
    private bool Bind()
    {
        var c = _controller;
        if (c is null) return false;
        if (ReferenceEquals(c, _bound) && c.Version == _boundVersion) return true;
        c.Validate();
        var parameters = c.Parameters;
        bool fresh = !ReferenceEquals(c, _bound);
        int keep = fresh ? 0 : _values.Length;
        if (_values.Length != parameters.Count || fresh)
        {
            var values = new Value[parameters.Count];
            Array.Copy(_values, values, Math.Min(keep, values.Length));
            _values = values;
        }
        for (int i = keep; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _values[i] = new Value { Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool };
        }
        _bound = c;
        _boundVersion = c.Version;
        if (fresh)
        {
            _state = null;
            _stateTime = 0f;
            if (c.DefaultState is { } d) Enter(d, 0f);
        }
        else if (_state is null && c.DefaultState is { } d) Enter(d, 0f);  // the first state was added after binding
        return true;
    }

    private int Find(string name, AnimatorControllerParameterType type, string verb)
    {
        if (!Bind())
        {
            Debug.LogWarning($"Animator on '{Name}' has no controller: cannot {verb} parameter '{name}'.");
            return -1;
        }
        int i = _bound!.FindParameter(name);
        if (i < 0)
        {
            Debug.LogWarning($"Animator on '{Name}': parameter '{name}' does not exist in controller '{_bound.Name}'.");
            return -1;
        }
        var actual = _bound.Parameters[i].Type;
        if (actual != type)
        {
            Debug.LogWarning($"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }
}
