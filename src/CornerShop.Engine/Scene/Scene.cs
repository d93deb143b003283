namespace CornerShop.Engine;

/// <summary>
/// One running world: its objects, clock, scheduler, tweens, physics, input, random source and sounds.
/// Exactly one scene is <see cref="Active"/> at a time; creating one makes it active, and
/// <see cref="Teardown"/> destroys everything in it so a fresh scene can follow (tests build many).
/// <para>A frame (<see cref="Step"/>) runs: pending <c>Start</c> calls; the fixed steps (each <c>FixedUpdate</c>
/// then physics with its contact and trigger callbacks); <c>Update</c>; due delayed calls and routines; tweens;
/// <c>LateUpdate</c>; then the destroys requested during the frame.</para>
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _pendingStart = new();
    private readonly PhaseList _fixedUpdate = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _lateUpdate = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object target, double due)> _timedDestroys = new();

    public Scene(string name = "Scene", int seed = 1)
    {
        if (Active != null && !Active.isTornDown)
            throw new InvalidOperationException($"Scene '{Active.name}' is still active; tear it down before creating '{name}'.");
        this.name = name;
        clock = new FrameClock();
        scheduler = new Scheduler(clock);
        random = new SceneRandom(seed);
        input = new InputState();
        tweens = new TweenRunner(clock);
        physics = new PhysicsWorld(this);
        sounds = new SoundRequests();
        Active = this;
    }

    /// <summary>The scene that new objects join and that <see cref="Time"/> reads.</summary>
    public static Scene? Active { get; private set; }

    public string name { get; }
    public FrameClock clock { get; }
    public Scheduler scheduler { get; }
    public SceneRandom random { get; }
    public InputState input { get; }
    public TweenRunner tweens { get; }
    public PhysicsWorld physics { get; }
    public SoundRequests sounds { get; }
    public RenderSettings renderSettings { get; } = new();
    public QualitySettings quality { get; } = new();
    public WindowSettings window { get; } = new();
    /// <summary>A window draws this scene every frame (from <see cref="Camera.main"/> on a screen of
    /// <see cref="InputState.screenSize"/>). Work done only for the looks of things is skipped when it is not.</summary>
    public bool isDrawn { get; set; }
    internal List<Camera> cameras { get; } = new();
    public bool isTornDown { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Raised after each frame's destroys: hosts and renderers hook here.</summary>
    public event Action? FrameEnded;

    public IReadOnlyList<GameObject> rootObjects => _roots;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        EnsureLive();
        int fixedSteps = clock.BeginFrame(realDeltaSeconds);
        RunPendingStarts();

        for (int i = 0; i < fixedSteps; i++)
        {
            clock.inFixedStep = true;
            try
            {
                clock.AdvanceFixed();
                _fixedUpdate.Run(static c => c.FixedUpdate());
                physics.Step(clock.fixedDeltaTime);
            }
            finally
            {
                clock.inFixedStep = false;
            }
        }

        _update.Run(static c => c.Update());
        scheduler.Run();
        tweens.Run();
        _lateUpdate.Run(static c => c.LateUpdate());
        RunDestroys();
        input.EndFrame();
        clock.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Tells every active component that the application was paused (true) or resumed (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        EnsureLive();
        isPaused = paused;
        ForEachEnabled(c => c.OnApplicationPause(paused));
    }

    public void SendApplicationQuit()
    {
        EnsureLive();
        ForEachEnabled(c => c.OnApplicationQuit());
    }

    /// <summary>Destroys every object now, releases <see cref="Active"/> and clears <see cref="SceneInstances"/>.</summary>
    public void Teardown()
    {
        if (isTornDown) return;
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _roots.Clear();
        _destroyQueue.Clear();
        _timedDestroys.Clear();
        physics.Dispose();
        isTornDown = true;
        if (Active == this) Active = null;
        SceneInstances.Clear();
    }

    /// <summary>Every object in the scene, depth first, including inactive ones.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.gameObject;
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal GameObject? FindObject(string objectName)
    {
        foreach (var go in AllObjects())
            if (go.activeInHierarchy && go.name == objectName) return go;
        return null;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void Register(Component c)
    {
        if (!c.startCalled) _pendingStart.Add(c);
        var f = c.flags;
        if (f.FixedUpdate) _fixedUpdate.Add(c);
        if (f.Update) _update.Add(c);
        if (f.LateUpdate) _lateUpdate.Add(c);
    }

    internal void Unregister(Component c)
    {
        _fixedUpdate.Remove(c);
        _update.Remove(c);
        _lateUpdate.Remove(c);
    }

    internal void ScheduleDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((target, clock.time + delay));
            return;
        }
        switch (target)
        {
            case GameObject go when !go.destroyPending:
                go.destroyPending = true;
                _destroyQueue.Add(go);
                break;
            case Component c when !c.destroyPending:
                c.destroyPending = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.isDestroyed || c.startCalled) continue;
            if (!c.enabledState) continue; // it is queued again when it is enabled
            c.startCalled = true;
            c.Start();
        }
    }

    private void RunDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].due > clock.time + 1e-7) continue;
                var target = _timedDestroys[i].target;
                _timedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0f);
            }
        }
        // Destroying may request more destroys (OnDestroy handlers); run until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) go.DestroyNow();
                else if (item is Component c) c.DestroyNow();
            }
        }
    }

    private void ForEachEnabled(Action<Component> call)
    {
        foreach (var go in AllObjects().ToList())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c.enabledState) call(c);
        }
    }

    private void EnsureLive()
    {
        if (isTornDown) throw new InvalidOperationException($"Scene '{name}' has been torn down.");
    }
}
