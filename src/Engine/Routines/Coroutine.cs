using System.Collections;

namespace Shoal.Engine;

/// <summary>Handle of a running routine (see <see cref="Behaviour.StartCoroutine"/>).</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new(1);
    internal object? Waiting;          // the current yield instruction
    internal int YieldFrame;
    internal bool YieldedInEndOfFrame;
    internal double ResumeAt;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Behaviour Owner { get; }
    /// <summary>True once the routine ran to its end, was stopped, or threw.</summary>
    public bool IsDone { get; internal set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Frames.Clear();
        Owner.Routines?.Remove(this);
    }
}

/// <summary>Resumes a routine once the given scaled time has passed: on the first frame at or past it.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Like <see cref="WaitForSeconds"/>, on unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine after the frame has been rendered, before destruction.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes a routine on the first frame (checked after the updates) on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes a routine on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
