using System.Collections;

namespace Shoal.Engine;

/// <summary>
/// A component with an <see cref="Enabled"/> flag and the lifecycle: Awake (when it first becomes live in the
/// scene, immediately), OnEnable, Start (once, before its first Update), Update, LateUpdate, OnDisable,
/// OnDestroy, and the contact callbacks. Exceptions thrown by these are logged and recorded by the world;
/// the headless host rethrows them at the end of the frame.
/// </summary>
public abstract class Behaviour : Component
{
    [Serialized] private bool _enabled = true;
    internal bool Awoken;
    internal bool EnabledState;   // OnEnable has run without a matching OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal List<Coroutine>? Routines;

    protected Behaviour() : base(isBehaviour: true) { }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var so = SceneObject;
            if (!so.IsTemplate && !so.IsDestroyed) so.World.ReconcileBehaviour(this, so.ActiveInHierarchy);
        }
    }

    /// <summary>Enabled, on an object active in the scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledState && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The application lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield and returns its handle.
    /// The routine ends when this object is destroyed or deactivated, or by <see cref="StopCoroutine(Coroutine?)"/>.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var so = SceneObject;
        if (so.IsTemplate || so.IsDestroyed || !so.ActiveInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because '{so.Name}' is inactive or destroyed.");
        return so.World.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }
}
