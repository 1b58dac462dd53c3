using System.Collections;

namespace Shoal.Engine;

/// <summary>
/// Runs routines. A routine yielding null, a wait for seconds or a condition resumes in the routine step after
/// the updates (never in the frame it yielded in); one yielding <see cref="WaitForEndOfFrame"/> resumes after
/// rendering of the same frame. Yielding another routine's handle, or an enumerator (run nested), waits for it: the
/// waiting routine goes on in the same pass as the other one ends (a stopped one releases it on the next frame).
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _scratch = new();
    // set whenever a routine yields a wait for the frame's end; cleared by an end-of-frame pass that leaves none waiting
    private bool _mayWaitForEndOfFrame;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        (owner.Routines ??= new List<Coroutine>(2)).Add(co);
        _running.Add(co);
        Step(co, endOfFrame: false);
        return co;
    }

    public void ResumeFrame() => Resume(endOfFrame: false);
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // the end-of-frame pass steps only routines waiting for it, and most frames have none
        if (endOfFrame && !_mayWaitForEndOfFrame) return;
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var co in _scratch)
        {
            if (co.IsDone) continue;
            if (Ready(co, endOfFrame)) Step(co, endOfFrame);
        }
        _running.RemoveAll(static c => c.IsDone);
        if (endOfFrame) _mayWaitForEndOfFrame = AnyWaitsForEndOfFrame();
    }

    private bool AnyWaitsForEndOfFrame()
    {
        for (int i = 0; i < _running.Count; i++)
            if (!_running[i].IsDone && _running[i].Waiting is WaitForEndOfFrame) return true;
        return false;
    }

    private bool Ready(Coroutine co, bool endOfFrame)
    {
        int frame = world.FrameCount;
        switch (co.Waiting)
        {
            case WaitForEndOfFrame:
                return endOfFrame && (co.YieldFrame < frame || !co.YieldedInEndOfFrame);
            case Coroutine other:
                return !endOfFrame && other.IsDone && co.YieldFrame < frame;
        }
        if (endOfFrame || co.YieldFrame >= frame) return false;
        return co.Waiting switch
        {
            null => true,
            WaitForSeconds => world.Elapsed + 1e-7 >= co.ResumeAt,
            WaitForSecondsRealtime => world.UnscaledElapsed + 1e-7 >= co.ResumeAt,
            WaitUntil u => Invoke(co, u.Condition, expect: true),
            WaitWhile w => Invoke(co, w.Condition, expect: false),
            _ => true,
        };
    }

    private bool Invoke(Coroutine co, Func<bool> condition, bool expect)
    {
        try { return condition() == expect; }
        catch (Exception ex)
        {
            co.Stop();
            world.ReportException(ex);
            return false;
        }
    }

    /// <summary>Routines waiting for <paramref name="done"/> go on at once, in the pass it ended in.</summary>
    private void ResumeWaitersOf(Coroutine done, bool endOfFrame)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && ReferenceEquals(co.Waiting, done)) Step(co, endOfFrame);
        }
    }

    private void Step(Coroutine co, bool endOfFrame)
    {
        while (!co.IsDone)
        {
            if (!EngineObject.Alive(co.Owner) || co.Owner.SceneObject.IsDestroyed) { co.Stop(); return; }
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                co.Stop();
                world.ReportException(ex);
                return;
            }
            if (co.IsDone) return;  // stopped from inside its own body
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0)
                {
                    co.Stop();
                    ResumeWaitersOf(co, endOfFrame);
                    return;
                }
                continue;  // the outer routine goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Frames.Push(nested);
                continue;
            }
            co.Waiting = y;
            if (y is WaitForEndOfFrame) _mayWaitForEndOfFrame = true;
            co.YieldFrame = world.FrameCount;
            co.YieldedInEndOfFrame = endOfFrame;
            co.ResumeAt = y switch
            {
                WaitForSeconds w => world.Elapsed + w.Seconds,
                WaitForSecondsRealtime r => world.UnscaledElapsed + r.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
