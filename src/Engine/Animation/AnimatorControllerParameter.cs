namespace Shoal.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter an <see cref="AnimatorController"/> declares, with the value every animator starts from.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator parameter needs a name.", nameof(name));
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    /// <summary>Start value of a bool; a trigger always starts unset.</summary>
    public bool DefaultBool { get; init; }

    public override string ToString() => $"{Name} ({Type})";
}
