/*
 * Pins when coroutines start, resume and end within a frame. Tests put a Host behaviour in a
 * headless world, start iterators on it and step frames by hand, then compare logs or frame
 * numbers. The order they rely on is Update, then routines that are due, then LateUpdate, then
 * end-of-frame waits. StartCoroutine itself runs a body up to its first yield, so work before that
 * yield happens outside any frame step.
 */
using System.Collections;

namespace Shoal.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Logs its own callbacks into the same Recorder that the routine bodies write to, so one list
    /// shows how routines interleave with Update and LateUpdate.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public Recorder Log = new();
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    private static Host Make() => new SceneObject("routines").AddComponent<Host>();

    [Fact]
    public void The_first_pass_runs_inside_StartCoroutine_and_null_resumes_after_the_next_frames_updates()
    {
        using var host = new HeadlessHost();
        var h = Make();
        IEnumerator Body()
        {
            h.Log.Add("first");
            yield return null;
            h.Log.Add($"second@{Time.FrameCount}");
        }
        // Uses up frame 1 and then clears its log entries. The routine therefore starts between
        // frames and its second part runs in frame 2, hence "second@2".
        host.Frame();
        h.Log.Clear();
        h.StartCoroutine(Body());
        Assert.Equal(new[] { "first" }, h.Log.Events);
        host.Frame();
        Assert.Equal(new[] { "first", "Update", "second@2", "LateUpdate" }, h.Log.Events);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]   // 30 frames of 1/60 reach 0.5 s
    [InlineData(0.1f, 0.25f, 1)]       // a long frame passes it at once
    [InlineData(1.0f, 0.3f, 4)]        // 0.9 is short, 1.2 is past
    [InlineData(0f, 0.1f, 1)]          // zero waits one frame
    public void WaitForSeconds_resumes_on_the_first_frame_at_or_past_its_time(float seconds, float dt, int expectedFrames)
    {
        using var host = new HeadlessHost();
        var h = Make();
        // Stays -1 if the routine never resumes, which can't be mistaken for a frame number.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = Time.FrameCount;
        }
        h.StartCoroutine(Body());
        // The routine starts before the first frame, so FrameCount at the resume equals the number
        // of frames waited. Two frames more than expected are run so that a late resume shows its
        // real number.
        host.RunFrames(expectedFrames + 2, dt);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void WaitForSeconds_follows_the_time_scale_and_the_realtime_wait_does_not()
    {
        using var host = new HeadlessHost();
        var h = Make();
        bool scaled = false, realtime = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); realtime = true; }
        // At scale 0 scaled time stands still, so the first wait can't end however many frames
        // run, while the realtime one finishes within the ten.
        Time.TimeScale = 0f;
        h.StartCoroutine(Scaled());
        h.StartCoroutine(Real());
        host.RunFrames(10);
        Assert.False(scaled);
        Assert.True(realtime);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_LateUpdate_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var h = Make();
        IEnumerator Body()
        {
            yield return null;
            h.Log.Add("frame");
            yield return WaitForEndOfFrame.Instance;
            h.Log.Add("end");
        }
        h.StartCoroutine(Body());
        // Drops what was logged before the frame, leaving only the events of the single frame that
        // follows.
        h.Log.Clear();
        host.Frame();
        Assert.Equal(new[] { "Update", "frame", "LateUpdate", "end" }, h.Log.Events);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_each_frame_asked_for_after_frames_without_any()
    {
        using var host = new HeadlessHost();
        var h = Make();
        var log = new List<string>();
        IEnumerator Twice(string name)
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add($"{name} {Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;   // asked again in the end-of-frame pass: the next frame's end
            log.Add($"{name} again {Time.FrameCount}");
        }
        IEnumerator After(Coroutine other)
        {
            yield return other;
            log.Add($"after it {Time.FrameCount}");
        }
        // Two frames with no end-of-frame wait pass first, so the first one asked for lands at the
        // end of frame 3.
        host.RunFrames(2);
        // The inner call starts Twice and its handle is what After waits on. Twice finishes at the
        // end of frame 4, and After resumes in that same frame.
        h.StartCoroutine(After(h.StartCoroutine(Twice("first"))));
        // Runs frames 3 to 6. The last two have no waits again, so "second" shows that the pass
        // still works after idle frames: it resumes in 7 and 8.
        host.RunFrames(4);
        h.StartCoroutine(Twice("second"));
        host.RunFrames(3);
        Assert.Equal(new[] { "first 3", "first again 4", "after it 4", "second 7", "second again 8" }, log);
    }

    [Fact]
    public void WaitUntil_nested_routines_and_yielded_handles_wait_for_each_other()
    {
        using var host = new HeadlessHost();
        var h = Make();
        bool go = false;
        var order = new List<string>();
        IEnumerator Inner() { yield return new WaitUntil(() => go); order.Add("inner"); }
        // Yielding an IEnumerator runs it as part of this routine, whereas Waiter yields the
        // handle of a routine that is already running. Both continue only once the thing they wait
        // for has ended.
        IEnumerator Nested() { yield return Inner(); order.Add("after nested"); }
        IEnumerator Waiter(Coroutine other) { yield return other; order.Add("after handle"); }
        var nested = h.StartCoroutine(Nested());
        h.StartCoroutine(Waiter(nested));
        host.RunFrames(3);
        // Three frames with the condition false move nothing, so the whole chain hangs on the
        // innermost wait.
        Assert.Empty(order);
        go = true;
        host.RunFrames(3);
        Assert.Equal(new[] { "inner", "after nested", "after handle" }, order);
        Assert.True(nested.IsDone);
    }

    [Fact]
    public void Routines_end_when_stopped_deactivated_or_destroyed()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        // Ticks once inside StartCoroutine and once per resume, so the three starts below already
        // make 3.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var stopped = Make();
        var handle = stopped.StartCoroutine(Forever());
        stopped.StopCoroutine(handle);
        var deactivated = Make();
        deactivated.StartCoroutine(Forever());
        deactivated.SceneObject.SetActive(false);
        var destroyed = Make();
        destroyed.StartCoroutine(Forever());
        EngineObject.Destroy(destroyed.SceneObject);
        // Only the destroyed object's routine resumes here, taking ticks from 3 to 4. Destroy
        // waits for the end of the frame, while stopping and deactivating end a routine at once.
        host.Frame();   // destroyed object's routine still runs in its last frame
        Assert.Equal(4, ticks);
        host.RunFrames(3);
        Assert.Equal(4, ticks);
        // Activating the object again doesn't bring its routine back, so ticks stays at 4.
        deactivated.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(4, ticks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_fails_the_frame()
    {
        using var host = new HeadlessHost();
        var h = Make();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        // The first pass stops at the yield, so the exception is thrown inside the next frame and
        // not out of StartCoroutine.
        var co = h.StartCoroutine(Bad());
        var ex = Assert.Throws<FrameException>(() => host.Frame());
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.True(co.IsDone);
        // The failed routine is gone, so another frame runs without throwing.
        host.Frame();
    }
}
