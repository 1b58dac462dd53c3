namespace Shoal.Engine;

/// <summary>What a new <see cref="World"/> is built with.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for the settings store and the log; null: <see cref="DataFolder.Default"/>.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Seed of <see cref="GlobalRandom"/>; null: seeded from the clock.</summary>
    public int? Seed { get; init; }
    public IInput? Input { get; init; }
    /// <summary>Draws the scene once per frame; null runs headless.</summary>
    public IRenderer? Renderer { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>The window the world runs in, for the little the game may change about it; null: none.</summary>
    public IWindowHost? Window { get; init; }
    /// <summary>Registers the templates and assets of the resource store.</summary>
    public Action<ResourceStore>? Content { get; init; }
    /// <summary>Screen size in pixels that the UI lays out against (the window updates it on resize).</summary>
    public System.Numerics.Vector2 ScreenSize { get; init; } = new(540, 960);
    /// <summary>
    /// No frame of this world is ever drawn or read back (a run for its results alone): see
    /// <see cref="World.SkipsEyeOnlyWork"/>. Refused together with a <see cref="Renderer"/>.
    /// </summary>
    public bool SkipEyeOnlyWork { get; init; }
}

/// <summary>
/// The scene, its clock and its services. One world is current on each thread: the one created or framed there
/// last. The static facades (<see cref="Time"/>, <see cref="Physics"/>, <see cref="Resources"/>,
/// <see cref="Debug"/>, <see cref="GlobalRandom"/>, and the game's through <see cref="Services"/>) read it, so
/// worlds on different threads never see each other.
/// </summary>
/// <remarks>
/// One <see cref="Frame"/>: clock; physics step and contact callbacks; pending Starts; pointer events;
/// Updates in creation order; tweens; reactive timers and frame streams; routines (next frame, seconds, until);
/// LateUpdate; render; end-of-frame routines; destruction of everything marked during the frame.
/// </remarks>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _appListeners = new();
    private readonly List<Behaviour> _pendingStart = new();
    private List<EngineObject> _destroyQueue = new();
    private List<EngineObject> _destroyBatch = new();
    private readonly List<Exception> _exceptions = new();
    // components of each exact type that stand in the scene (not destroyed, not in a template): lets a search
    // for a sealed type that has none skip walking the whole scene
    private readonly Dictionary<Type, int> _sceneComponents = new();
    // per sealed type, what its last search found
    private readonly Dictionary<Type, Component> _lastFound = new();
    private bool _listsNeedCompaction;
    private int _templateDepth;
    private SettingsStore? _settings;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;

        DataDirectory = options.DataDirectory ?? DataFolder.Default;
        Log = new WorldLog(DataDirectory);
        Random = new RandomStream(options.Seed ?? Environment.TickCount);
        Input = options.Input ?? new ScriptedInput();
        if (options.SkipEyeOnlyWork && options.Renderer is not null)
            throw new ArgumentException("A world that skips what only the eye sees cannot have a renderer: leave out SkipEyeOnlyWork or the renderer.", nameof(options));
        SkipsEyeOnlyWork = options.SkipEyeOnlyWork;
        Renderer = options.Renderer;
        Audio = options.Audio ?? new SilentAudio();
        Window = options.Window;
        ScreenSize = options.ScreenSize;
        Routines = new RoutineScheduler(this);
        LayerNames = new LayerNames();
        Rendering = new RenderRegistry(this);
        Listener = new AudioListenerState();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine();
        Ui = new UiSystem(this);
        Resources = new ResourceStore(this);
        FrameProvider = new EngineFrameProvider(this);
        TimeProvider = new EngineTimeProvider(this);

        ReactiveRouting.Install();

        options.Content?.Invoke(Resources);
    }

    /// <summary>This thread's current world; throws when there is none (a world disposed on another thread counts as none).</summary>
    public static World Current => RequireCurrent();
    public static bool HasCurrent => _current is { _disposed: false };

    /// <summary>Makes this world the calling thread's current one (for work handed to another thread).</summary>
    public void MakeCurrent()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
    }

    // read on nearly every call into the engine: the throw stays out of line so that this inlines
    internal static World RequireCurrent()
        => _current is { _disposed: false } current ? current : NoCurrent();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static World NoCurrent()
        => throw new InvalidOperationException("There is no current World on this thread (or it was disposed): create one (or a HeadlessHost) first.");

    public string DataDirectory { get; }
    public IInput Input { get; }
    public IRenderer? Renderer
    {
        get => _renderer;
        set
        {
            if (SkipsEyeOnlyWork && value is not null)
                throw new InvalidOperationException("This world skips what only the eye sees, so nothing it builds can be drawn: make the world without SkipEyeOnlyWork to draw it.");
            _renderer = value;
        }
    }
    private IRenderer? _renderer;

    /// <summary>
    /// True when no frame is ever drawn or read back: behaviours may then leave out work that changes nothing but
    /// the picture (animation poses, meshes that are only drawn), never anything that touches game state or a
    /// random draw. Fixed when the world is made.
    /// </summary>
    public bool SkipsEyeOnlyWork { get; }
    public IAudioBackend Audio { get; }
    /// <summary>The window this world runs in; null when it has none to change (a bare world).</summary>
    public IWindowHost? Window { get; }
    private System.Numerics.Vector2 _screenSize;

    /// <summary>The window's size in pixels; a change lays the UI out again before the next pointer events.</summary>
    public System.Numerics.Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value == _screenSize) return;
            _screenSize = value;
            Ui?.MarkStale();
        }
    }
    public ResourceStore Resources { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The listener's master volume and pause.</summary>
    public AudioListenerState Listener { get; }
    /// <summary>The cameras, renderers, labels and particle effects this world draws.</summary>
    public RenderRegistry Rendering { get; }
    /// <summary>This world's layer names (what <see cref="LayerMask.NameToLayer"/> reads).</summary>
    public LayerNames LayerNames { get; }
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    /// <summary>The game's services of this world, one per type (see <see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal WorldLog Log { get; }
    internal RandomStream Random { get; }
    private int _particleSeeds;

    /// <summary>The next seed for a particle effect that has none of its own.</summary>
    internal int NextParticleSeed() => unchecked(++_particleSeeds * (int)0x9E3779B1);
    internal EngineFrameProvider FrameProvider { get; }
    internal EngineTimeProvider TimeProvider { get; }

    /// <summary>The settings store in <see cref="DataDirectory"/>, opened on first use.</summary>
    public SettingsStore Settings => _settings ??= new SettingsStore(Path.Combine(DataDirectory, SettingsStore.FileName));

    // ---- clock ----
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFrame { get; private set; }

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Changes whenever a root joins or leaves <see cref="Roots"/>: the same number, the same list.</summary>
    public int RootsVersion { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (unscaled).</summary>
    public void Frame(float deltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        if (InFrame) throw new InvalidOperationException("World.Frame was called from inside a frame.");
        if (deltaTime < 0 || float.IsNaN(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame time must be zero or positive.");
        _current = this;
        InFrame = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = deltaTime;
            DeltaTime = deltaTime * _timeScale;
            UnscaledElapsed += deltaTime;
            Elapsed += DeltaTime;

            Physics.Step();
            RunPendingStarts();
            Ui.ProcessInput(Input);
            RunUpdates(_updaters, late: false);
            Tweens.Update(DeltaTime, UnscaledDeltaTime);
            TimeProvider.Advance();
            FrameProvider.Tick();
            Routines.ResumeFrame();
            RunUpdates(_lateUpdaters, late: true);
            // the one layout of the frame, headless or not: what is drawn, and what the next input hits
            try { Ui.Refresh(); }
            catch (Exception ex) { ReportException(ex); }
            if (Renderer is not null)
            {
                try { Renderer.Render(this); }
                catch (Exception ex) { ReportException(ex); }
            }
            Routines.ResumeEndOfFrame();
            ProcessDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunPendingStarts()
    {
        int n = _pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.EnabledState || b.IsDestroyed) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception ex) { ReportException(ex); }
        }
        _pendingStart.RemoveRange(0, n);
    }

    private void RunUpdates(List<Behaviour> list, bool late)
    {
        int n = list.Count;  // behaviours added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnabledState || b.IsDestroyed) continue;
            try
            {
                if (late) b.LateUpdate();
                else b.Update();
            }
            catch (Exception ex) { ReportException(ex); }
        }
    }

    // ---- lifecycle ----

    internal bool BuildingTemplate => _templateDepth > 0;

    /// <summary>
    /// What this frame draws, as of now: every enabled camera's culled and batched lists and the screen-space UI
    /// laid out by the frame's UI refresh. Renderers call it from <see cref="IRenderer.Render"/>. The list is
    /// reused: the next call overwrites it.
    /// </summary>
    public FrameDrawList BuildDrawList() => Rendering.Builder.BuildFrame();

    /// <summary>What <paramref name="camera"/> would draw now, enabled or not. Reused by the next call for a single camera.</summary>
    public CameraDrawList BuildDrawList(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Rendering.Builder.BuildCamera(camera);
    }

    /// <summary>Runs <paramref name="build"/> with every new scene object made a template node.</summary>
    internal SceneObject BuildTemplate(Func<SceneObject> build)
    {
        _templateDepth++;
        try
        {
            var root = build();
            if (!root.IsTemplate)
                throw new InvalidOperationException($"The template builder returned '{root.Name}', which it did not create.");
            return root;
        }
        finally { _templateDepth--; }
    }

    /// <summary>Scene roots only: templates are held by the resource store, outside the scene.</summary>
    internal void AddRoot(SceneObject so)
    {
        if (so.IsTemplate) return;
        _roots.Add(so);
        RootsVersion++;
    }

    internal void RemoveRoot(SceneObject so)
    {
        int i = _roots.LastIndexOf(so);  // recent objects are at the end
        if (i < 0) return;
        _roots.RemoveAt(i);
        RootsVersion++;
    }

    internal int RootIndex(SceneObject so) => _roots.IndexOf(so);

    /// <summary>Brings Awake/OnEnable/OnDisable of a subtree in line with its activity, parents first.</summary>
    internal void Reconcile(SceneObject so)
    {
        if (so.IsTemplate || so.IsDestroyed) return;
        bool parentActive = so.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        ReconcileNode(so, parentActive);
    }

    private void ReconcileNode(SceneObject node, bool parentActive)
    {
        if (node.IsDestroyed || node.IsTemplate) return;
        bool active = parentActive && node.ActiveSelf;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed) ReconcileBehaviour(b, active);
            active = parentActive && node.ActiveSelf;  // a callback may have toggled the object
        }
        var children = node.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ReconcileNode(children[i].SceneObject, active);
    }

    internal void ReconcileBehaviour(Behaviour b, bool objectActive)
    {
        if (objectActive && !b.Awoken)
        {
            b.Awoken = true;
            var info = ComponentTypeInfo.Get(b.GetType());
            // a callback that changes only the picture is not called where nothing is drawn
            if (info.HasUpdate && !(SkipsEyeOnlyWork && info.EyeOnlyUpdate)) _updaters.Add(b);
            if (info.HasLateUpdate && !(SkipsEyeOnlyWork && info.EyeOnlyLateUpdate)) _lateUpdaters.Add(b);
            if (info.HasAppCallbacks) _appListeners.Add(b);
            try { b.Awake(); }
            catch (Exception ex) { ReportException(ex); }
            objectActive = b.SceneObject.ActiveInHierarchy && !b.SceneObject.IsDestroyed;
        }
        bool shouldEnable = objectActive && b.Enabled && !b.IsDestroyed;
        if (shouldEnable && !b.EnabledState)
        {
            b.EnabledState = true;
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
            try { b.OnEnable(); }
            catch (Exception ex) { ReportException(ex); }
        }
        else if (!shouldEnable && b.EnabledState)
        {
            b.EnabledState = false;
            try { b.OnDisable(); }
            catch (Exception ex) { ReportException(ex); }
        }
        if (!objectActive && b.Routines is { Count: > 0 }) b.StopAllCoroutines();
    }

    internal void MarkForDestruction(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsMarkedForDestruction) return;
        if (!InFrame && obj is SceneObject { IsTemplate: true })
        {
            // no frame end to wait for; the objects queued by Destroy still wait for theirs
            DestroyNow(obj);
            return;
        }
        obj.IsMarkedForDestruction = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            (_destroyBatch, _destroyQueue) = (_destroyQueue, _destroyBatch);
            foreach (var obj in _destroyBatch) DestroyNow(obj);
            _destroyBatch.Clear();
        }
        if (_listsNeedCompaction)
        {
            _updaters.RemoveAll(IsDead);
            _lateUpdaters.RemoveAll(IsDead);
            _appListeners.RemoveAll(IsDead);
            _listsNeedCompaction = false;
        }
    }

    private static readonly Predicate<Behaviour> IsDead = static b => b.IsDestroyed;

    /// <summary>Destroys now: OnDisable on the whole subtree, then OnDestroy, parents first; then handles are disposed.</summary>
    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsMarkedForDestruction = true;
        switch (obj)
        {
            case SceneObject so:
                DisableSubtree(so);
                CallOnDestroySubtree(so);
                MarkDestroyed(so);
                so.Transform.DetachForDestruction();
                break;
            case Behaviour b:
                DisableForDestruction(b);
                CallOnDestroy(b);
                if (!b.IsDestroyed) CountInScene(b, -1);
                b.IsDestroyed = true;
                b.SceneObject.ComponentList.Remove(b);
                b.SceneObject.TouchHierarchy();
                if (b is Rigidbody) Collider.ForgetRigidbodies(b.Transform);
                break;
            case Component c:
                if (!c.IsDestroyed) CountInScene(c, -1);
                c.IsDestroyed = true;
                c.SceneObject.ComponentList.Remove(c);
                c.SceneObject.TouchHierarchy();
                break;
        }
        _listsNeedCompaction = true;
    }

    // the two walks below read the live lists at every step, as callbacks may change the subtree under them; a
    // behaviour with nothing to stop or call is passed over without the call
    private void DisableSubtree(SceneObject node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsBehaviour || c.IsDestroyed) continue;
            var b = System.Runtime.CompilerServices.Unsafe.As<Behaviour>(c);
            if (b.EnabledState || b.Routines is { Count: > 0 }) DisableForDestruction(b);
        }
        var children = node.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DisableSubtree(children[i].SceneObject);
    }

    private void CallOnDestroySubtree(SceneObject node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsBehaviour && !c.IsDestroyed && System.Runtime.CompilerServices.Unsafe.As<Behaviour>(c).Awoken)
                CallOnDestroy(System.Runtime.CompilerServices.Unsafe.As<Behaviour>(c));
        }
        var children = node.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CallOnDestroySubtree(children[i].SceneObject);
    }

    private void DisableForDestruction(Behaviour b)
    {
        if (b.Routines is { Count: > 0 }) b.StopAllCoroutines();
        if (!b.EnabledState) return;
        b.EnabledState = false;
        try { b.OnDisable(); }
        catch (Exception ex) { ReportException(ex); }
    }

    private void CallOnDestroy(Behaviour b)
    {
        if (!b.Awoken) return;
        try { b.OnDestroy(); }
        catch (Exception ex) { ReportException(ex); }
    }

    private void MarkDestroyed(SceneObject node)
    {
        node.IsMarkedForDestruction = true;
        node.IsDestroyed = true;
        node.TouchSelf();
        foreach (var c in node.ComponentList)
        {
            c.IsMarkedForDestruction = true;
            if (!c.IsDestroyed) CountInScene(c, -1);
            c.IsDestroyed = true;
        }
        try { node.Disposables.Dispose(); }
        catch (Exception ex) { ReportException(ex); }
        foreach (var child in node.Transform.ChildList) MarkDestroyed(child.SceneObject);
    }

    /// <summary>
    /// The first component of type T on an object active in this world's scene (depth first over the roots in
    /// creation order); null when none exists. Templates are never searched.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        bool sealedType = SceneObject.IsSealed<T>();
        if (sealedType)
        {
            int n = _sceneComponents.GetValueOrDefault(typeof(T));
            if (n == 0) return null;
            // the only one in the scene, found last time and still where the search would reach it: the same answer
            if (n == 1 && _lastFound.TryGetValue(typeof(T), out var last) && Searchable(last))
                return System.Runtime.CompilerServices.Unsafe.As<T>(last);
        }
        foreach (var root in _roots)
        {
            if (root.IsTemplate || root.IsDestroyed || !root.ActiveSelf) continue;
            var found = root.GetComponentInChildren<T>();
            if (found is null) continue;
            if (sealedType) _lastFound[typeof(T)] = System.Runtime.CompilerServices.Unsafe.As<Component>(found);
            return found;
        }
        return null;
    }

    /// <summary>How many components of exactly this type are in the scene: neither destroyed nor part of a template.</summary>
    public int ComponentCount(Type type) => _sceneComponents.GetValueOrDefault(type);

    /// <summary>True when a search over the roots would reach the component: live, and every node up to its root active.</summary>
    private bool Searchable(Component c)
    {
        if (c.IsDestroyed) return false;
        var node = c.SceneObject;
        while (true)
        {
            if (!node.ActiveSelf) return false;
            var parent = node.Transform.Parent;
            if (parent is null) break;
            node = parent.SceneObject;
        }
        return !node.IsTemplate && !node.IsDestroyed && node.World == this;
    }

    /// <summary>Counts a component that joins the scene (+1) or leaves it (-1); components of templates are not counted.</summary>
    internal void CountInScene(Component c, int change)
    {
        if (c.SceneObject.IsTemplate) return;
        ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_sceneComponents, c.GetType(), out _);
        n += change;
    }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends its run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after the current frame (the window closes as if the player closed it).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour that the application lost (true) or regained (false) focus.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var b in _appListeners.ToArray())
        {
            if (!b.EnabledState || b.IsDestroyed) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { ReportException(ex); }
        }
    }

    /// <summary>Calls OnApplicationQuit on every live behaviour.</summary>
    public void Quit()
    {
        foreach (var b in _appListeners.ToArray())
        {
            if (!b.EnabledState || b.IsDestroyed) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception ex) { ReportException(ex); }
        }
    }

    // ---- errors ----

    /// <summary>Logs an exception from a callback, routine or subscriber and keeps it for <see cref="TakeExceptions"/>.</summary>
    public void ReportException(Exception ex)
    {
        Log.Write(LogLevel.Error, ex.ToString());
        lock (_exceptions) _exceptions.Add(ex);
    }

    /// <summary>The exceptions reported since the last call (the headless host rethrows them).</summary>
    public IReadOnlyList<Exception> TakeExceptions()
    {
        lock (_exceptions)
        {
            if (_exceptions.Count == 0) return Array.Empty<Exception>();
            var list = _exceptions.ToArray();
            _exceptions.Clear();
            return list;
        }
    }

    /// <summary>
    /// Ends the world: its log file is closed and its services are dropped. R3's routes find no world on this thread
    /// then: frame streams fail loudly, timers use the system clock, and subscriber exceptions go to standard error.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.CloseFile();
        Services.Close();
        if (_current == this) _current = null;
    }
}
