namespace Shoal.Engine;

/// <summary>
/// A jump from one state (or from any state) to another, taken when every condition holds and, with an exit
/// time, once the source state's normalised time has reached it. The jump is instant (no blending). Triggers
/// named by its conditions are reset when it is taken. A transition with neither a condition nor an exit time
/// is refused when an animator starts using the controller.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Normalised time of the source state from which the transition may be taken; null: at any time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the destination while already in it (true by default).</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>Taken when the trigger is set or the bool is true.</summary>
    public AnimatorTransition When(string parameter)
        => Add(parameter, AnimatorConditionMode.If, 0, AnimatorControllerParameterType.Trigger, AnimatorControllerParameterType.Bool);

    /// <summary>Taken when the bool is false.</summary>
    public AnimatorTransition WhenNot(string parameter)
        => Add(parameter, AnimatorConditionMode.IfNot, 0, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Bool);

    public AnimatorTransition WhenGreater(string parameter, float threshold)
        => Add(parameter, AnimatorConditionMode.Greater, threshold, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int);

    public AnimatorTransition WhenLess(string parameter, float threshold)
        => Add(parameter, AnimatorConditionMode.Less, threshold, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int);

    public AnimatorTransition WhenEquals(string parameter, int value)
        => Add(parameter, AnimatorConditionMode.Equals, value, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Int);

    public AnimatorTransition WhenNotEqual(string parameter, int value)
        => Add(parameter, AnimatorConditionMode.NotEqual, value, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Int);

    /// <summary>Allows the transition only from this normalised time of the source (1: the end of its first pass).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a normalised time of zero or more.");
        ExitTime = normalizedTime;
        _controller.Changed();
        return this;
    }

    /// <summary>Starts the destination at this normalised time instead of 0.</summary>
    public AnimatorTransition StartingAt(float normalizedTime)
    {
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A start offset is a normalised time of zero or more.");
        Offset = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold,
        AnimatorControllerParameterType allowed1, AnimatorControllerParameterType allowed2)
    {
        int index = _controller.FindParameter(parameter);
        if (index < 0)
            throw new ArgumentException($"Controller '{_controller.Name}' declares no parameter '{parameter}': add it before using it in a transition.", nameof(parameter));
        var type = _controller.Parameters[index].Type;
        if (type != allowed1 && type != allowed2)
            throw new ArgumentException($"Parameter '{parameter}' of controller '{_controller.Name}' is a {type}; a {mode} condition needs a {allowed1}{(allowed2 != allowed1 ? " or " + allowed2 : "")}.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold) { ParameterIndex = index });
        _controller.Changed();
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
