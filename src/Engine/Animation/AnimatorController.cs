namespace Shoal.Engine;

/// <summary>
/// An animation graph asset, shared by reference between animators (copies of a template keep it): declared
/// parameters, states and transitions. The first state added is the default state. Parameters and states are
/// only ever added, so what an animator has bound stays valid; an animator picks additions up on its next use.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name = "AnimatorController") => Name = name;

    public string Name { get; set; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state animators start in: the first one added; null while there is none.</summary>
    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    /// <summary>Bumped on every addition.</summary>
    public int Version { get; private set; }

    /// <summary>Declares a parameter. Throws for a name already declared.</summary>
    public AnimatorController AddParameter(AnimatorControllerParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (_parameterIndex.ContainsKey(parameter.Name))
            throw new ArgumentException($"Controller '{Name}' already declares a parameter '{parameter.Name}'.", nameof(parameter));
        _parameterIndex.Add(parameter.Name, _parameters.Count);
        _parameters.Add(parameter);
        Changed();
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorControllerParameter(name, AnimatorControllerParameterType.Trigger));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorControllerParameter(name, AnimatorControllerParameterType.Bool) { DefaultBool = defaultValue });
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorControllerParameter(name, AnimatorControllerParameterType.Float) { DefaultFloat = defaultValue });
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorControllerParameter(name, AnimatorControllerParameterType.Int) { DefaultInt = defaultValue });

    /// <summary>Adds a state of <paramref name="length"/> seconds per pass. Throws for a duplicate name or a length that is not positive.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator state needs a name.", nameof(name));
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a positive, finite length in seconds.");
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, length, loop, _states.Count);
        _stateIndex.Add(name, _states.Count);
        _states.Add(state);
        Changed();
        return state;
    }

    /// <summary>
    /// Adds a transition from state <paramref name="from"/> (null: from any state) to <paramref name="to"/>; give it
    /// conditions or an exit time with its fluent methods. Transitions are tried in the order added, those from
    /// any state first. Throws for an unknown state.
    /// </summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        AnimatorState? source = null;
        if (from is not null) source = GetState(from);
        var t = new AnimatorTransition(this, source, GetState(to));
        _transitions.Add(t);
        Changed();
        return t;
    }

    /// <summary>Index of the parameter with exactly this name, or -1.</summary>
    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    /// <summary>The state with exactly this name, or null.</summary>
    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;

    /// <summary>Throws when a transition has neither a condition nor an exit time (it would be taken on every frame).</summary>
    public void Validate()
    {
        foreach (var t in _transitions)
            if (t.Conditions.Count == 0 && t.ExitTime is null)
                throw new InvalidOperationException($"Transition {t} of controller '{Name}' has no condition and no exit time: give it one of them.");
    }

    internal void Changed() => Version++;

    internal List<AnimatorTransition> TransitionList => _transitions;

    private AnimatorState GetState(string name)
        => FindState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}': add it first.", nameof(name));
}
