using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Runs every live tween of one world once per frame, after the updates (see <see cref="World.Frame"/>).
/// Tweens advance in creation order, so of two tweens on one value the newer one writes last.
/// </summary>
/// <remarks>
/// Callbacks may kill tweens, start new ones or destroy objects: a killed tween is skipped, a tween made
/// during the pass first advances on the next frame, and a tween whose target was destroyed is killed without
/// callbacks on its next update. What a callback throws goes to <see cref="World.ReportException"/>; the pass
/// goes on. Tweens run whether or not their target's object is active. Steady state allocates nothing.
/// </remarks>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new(64);

    // Built by the World's constructor, which has made itself current by then.
    internal TweenEngine() => World = World.RequireCurrent();

    internal World World { get; }

    /// <summary>Tweens that are neither complete nor killed (including those still waiting for their first update).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>True when an active tween has this target (a scene object stands for its transform).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && _tweens[i].TargetsObject(target)) return true;
        return false;
    }

    /// <summary>
    /// Kills every active tween whose target is <paramref name="target"/>; a <see cref="SceneObject"/> also
    /// matches the tweens of its transform. With <paramref name="complete"/> each jumps to its end and runs
    /// OnComplete (see <see cref="Tween.Kill(bool)"/>). Tweens that those callbacks start are left alone.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || !tween.TargetsObject(target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every active tween, completing them first when asked. Tweens that their callbacks start are left alone.</summary>
    /// <returns>How many tweens were killed.</returns>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> (scaled time, or unscaled when asked). Its tween's OnComplete runs after it.</summary>
    public Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Tween(this, TweenKind.Call, null, default, seconds, callback: callback)).SetUnscaled(unscaled);
    }

    /// <summary>Tweens a float reached through <paramref name="getter"/> (read once, at the start) and <paramref name="setter"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(this, TweenKind.Float, null, new Vector4(end, 0, 0, 0), duration, getter, setter));
    }

    internal Tween Create(TweenKind kind, object target, Vector4 end, float duration)
        => Add(new Tween(this, kind, target, end, duration));

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        int frame = World.FrameCount;
        int n = _tweens.Count;  // tweens made during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.FirstFrame > frame) continue;
            tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    /// <summary>Drops finished tweens, keeping the creation order of the rest.</summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (!tween.IsActive) continue;
            if (write != read) _tweens[write] = tween;
            write++;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
