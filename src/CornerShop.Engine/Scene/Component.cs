using System.Collections;

namespace CornerShop.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The scene calls, in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (even if this component is disabled);</item>
/// <item><c>OnEnable</c> each time the component becomes enabled on an active object;</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which the component is enabled, before any
/// fixed step or update of that frame (a component created during a frame starts in the next one);</item>
/// <item>per frame: <c>FixedUpdate</c> as many times as the fixed clock needs (physics runs after each),
/// <c>Update</c>, then due delayed calls and routines, then tweens, then <c>LateUpdate</c>;</item>
/// <item><c>OnDisable</c> when it stops being enabled (component disabled, object or a parent deactivated, destroyed);</item>
/// <item><c>OnDestroy</c> once, at the end of the frame in which it was destroyed, if <c>Awake</c> ran.</item>
/// </list>
/// A component disabled or destroyed during a frame receives no further calls in that frame.
/// Its routines stop when it is disabled; its delayed calls survive disabling and end with it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Scene scene => gameObject.scene;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLifecycle();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and awake.</summary>
    public bool isActiveAndEnabled => enabledState;

    public bool isDestroyed { get; private set; }
    internal bool destroyPending { get; set; }
    internal bool awakeCalled { get; private set; }
    internal bool startCalled { get; set; }
    internal bool enabledState { get; private set; }
    internal LifecycleFlags flags { get; private set; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => scene.scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        scene.scheduler.Invoke(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => scene.scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => scene.scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => scene.scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => scene.scheduler.IsInvoking(this, methodName);

    // ---- resumable routines ----

    /// <summary>Runs the routine up to its first yield now, then resumes it between frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!enabledState)
            throw new InvalidOperationException($"Cannot start a routine on '{name}' ({GetType().Name}): the component is not active and enabled.");
        return scene.scheduler.StartCoroutine(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) scene.scheduler.StopCoroutine(routine);
    }

    public void StopAllCoroutines() => scene.scheduler.StopAllCoroutines(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- lifecycle plumbing ----

    internal virtual void OnAttached() => flags = LifecycleFlags.For(GetType());

    /// <summary>Brings the component into the state its flags call for, calling Awake/OnEnable/OnDisable as needed.</summary>
    internal void RefreshLifecycle()
    {
        if (isDestroyed) return;
        if (gameObject.activeInHierarchy && !awakeCalled)
        {
            awakeCalled = true;
            Awake();
            if (isDestroyed || !gameObject.activeInHierarchy) return;
        }
        bool want = _enabled && gameObject.activeInHierarchy && awakeCalled;
        if (want == enabledState) return;
        enabledState = want;
        if (want)
        {
            scene.Register(this);
            OnEnable();
        }
        else
        {
            scene.Unregister(this);
            scene.scheduler.StopAllCoroutines(this);
            OnDisable();
        }
    }

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        if (enabledState)
        {
            enabledState = false;
            scene.Unregister(this);
            scene.scheduler.StopAllCoroutines(this);
            OnDisable();
        }
        isDestroyed = true;
        scene.scheduler.CancelInvoke(this, null);
        if (awakeCalled) OnDestroy();
        gameObject.RemoveComponent(this);
    }
}
