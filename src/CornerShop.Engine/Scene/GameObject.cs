namespace CornerShop.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a <see cref="Transform"/> and a list of components.
/// A new object joins <see cref="Scene.Active"/>. Build templates with their root inactive, wire the fields,
/// then activate: <c>Awake</c> runs on activation and sees the wiring.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
    {
        this.name = name;
        scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene (or a GameHost) before creating objects.");
        transform = new Transform(this);
        _activeSelf = active;
        if (parent != null)
        {
            _layer = parent.gameObject._layer;
            transform.SetParent(parent, false);
        }
        else
        {
            scene.AddRoot(this);
        }
        activeInHierarchy = _activeSelf && (parent == null || parent.gameObject.activeInHierarchy);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; }

    /// <summary>Static scenery: the renderer may merge it into shared meshes and stops following its moves.</summary>
    public bool isStatic { get; set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy { get; private set; }
    public bool isDestroyed { get; private set; }
    internal bool destroyPending { get; set; }
    internal int sceneRootIndex => scene.RootIndexOf(this);

    /// <summary>The layer of this object alone; see <see cref="SetLayerRecursively"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Sets the layer on this object and every descendant.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        layer = newLayer;
        foreach (var c in transform.children) c.gameObject.SetLayerRecursively(newLayer);
    }

    public IReadOnlyList<Component> components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a Component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component with its fields set before <c>Awake</c> runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.gameObject = this;
        configure(c);
        return (T)Attach(c);
    }

    private Component Attach(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.gameObject = this;
        _components.Add(c);
        c.OnAttached();
        if (activeInHierarchy) c.RefreshLifecycle();
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first match on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged()
    {
        var p = transform.parent;
        if (p == null) scene.AddRoot(this);
        else scene.RemoveRoot(this);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var p = transform.parent;
        bool now = _activeSelf && !isDestroyed && (p == null || p.gameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Components of this object first, then the children: a parent is awake before its children.
        foreach (var c in _components.ToArray()) c.RefreshLifecycle();
        foreach (var child in transform.children.ToArray()) child.gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Removes the object at the end of the current frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.isDestroyed) return;
        obj.scene.ScheduleDestroy(obj, delay);
    }

    /// <summary>Removes the component at the end of the current frame.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.isDestroyed) return;
        component.gameObject.scene.ScheduleDestroy(component, delay);
    }

    /// <summary>Removes the object now: for tear-down and tools, not for game code during a frame.</summary>
    public static void DestroyImmediate(GameObject? obj) => obj?.DestroyNow();

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        foreach (var child in transform.children.ToArray()) child.gameObject.DestroyNow();
        bool wasActive = activeInHierarchy;
        isDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in _components.ToArray())
        {
            if (wasActive) c.RefreshLifecycle();
            c.DestroyNow();
        }
        _components.Clear();
        var p = transform.parent;
        if (p != null) transform.SetParentForDestroy();
        else scene.RemoveRoot(this);
    }

    /// <summary>The first root-level or nested object with this name in the active scene, active ones only.</summary>
    public static GameObject? Find(string name) => Scene.Active?.FindObject(name);

    public override string ToString() => name;
}
