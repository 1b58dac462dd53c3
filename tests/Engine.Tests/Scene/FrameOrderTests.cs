/*
 * Checks the order of work inside one engine frame by letting each phase add a word to one shared
 * log and comparing the whole list. Recording logs the pointer, update, routine, late update and
 * destruction steps, a forwarder on a second object logs the trigger, and a tween and an R3
 * subscription write to the same recorder. The first frame only gets the routine and the tween
 * going; the log is then cleared, so the comparison covers the second frame alone.
 */
using System.Collections;
using R3;

namespace Shoal.Engine.Tests.Scene;

public sealed class FrameOrderTests
{
    private sealed class Recording : Behaviour, IPointerDownHandler
    {
        public static Recorder Log = new();
        private bool _routineStarted;

        protected internal override void OnTriggerEnter(Collider other) => Log.Add("trigger");
        public void OnPointerDown(PointerEventData eventData) => Log.Add("pointer");

        protected internal override void Update()
        {
            Log.Add("update");
            // Update runs each frame but the routine must start once. Started in frame 1, it stops
            // at its first yield and logs "routine" in frame 2; a second start would log twice.
            if (_routineStarted) return;
            _routineStarted = true;
            StartCoroutine(Routine());
        }

        private IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine");
                yield return WaitForEndOfFrame.Instance;
                Log.Add("end of frame");
                // Destroy only marks the object, so "destroyed" comes after "end of frame" and not
                // in the middle of it.
                Destroy(SceneObject);
            }
        }

        protected internal override void LateUpdate() => Log.Add("late update");
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_physics_input_updates_tweens_routines_late_updates_end_of_frame_then_destruction()
    {
        using var host = new HeadlessHost();
        var log = Recording.Log = new Recorder();

        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var button = RectTransform.Create("target", canvas.Transform);
        button.Stretch();
        button.SceneObject.AddComponent<Image>();

        var a = new SceneObject("a");
        a.AddComponent<SphereCollider>().IsTrigger = true;
        a.AddComponent<Rigidbody>().IsKinematic = true;
        var rec = button.SceneObject.AddComponent<Recording>();
        var other = new SceneObject("b");
        other.AddComponent<SphereCollider>();
        other.Transform.Position = new Vector3(50, 0, 0);
        // the recorder sits on the UI element and on the trigger's object
        a.AddComponent<TriggerForward>();

        var tweened = new SceneObject("tweened").Transform;
        // At 1/60 s a frame, 0.025 s is one and a half frames, so the tween completes in the
        // second frame, the one compared.
        tweened.MoveTo(new Vector3(1, 0, 0), 0.025f).OnComplete(() => log.Add("tween"));
        using var sub = Observable.EveryUpdate().Take(2).Subscribe(_ => log.Add("reactive"));

        host.Frame();                   // routine and tween get going
        log.Clear();
        other.Transform.Position = Vector3.Zero;   // overlap in the next step
        host.Input.Down(new Vector2(270, 480));
        host.Frame();

        Assert.Equal(new[] { "trigger", "pointer", "update", "tween", "reactive", "routine", "late update", "end of frame", "destroyed" }, log.Events);
        Assert.True(rec.IsDestroyed);
    }

    private sealed class TriggerForward : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Recording.Log.Add("trigger");
    }
}
