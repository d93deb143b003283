using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, with the world pose
/// computed on demand and cached until something above it changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>Changes whenever the world pose of this transform may have changed.</summary>
    /// <remarks>Each change of a transform takes a fresh stamp from one ever-growing counter; the version is the
    /// newest stamp along the chain of parents, so moving an object changes the version of everything under it
    /// without visiting it.</remarks>
    public int version
    {
        get
        {
            long v = _stamp;
            for (Transform? p = _parent; p != null; p = p._parent)
                if (p._stamp > v) v = p._stamp;
            return unchecked((int)v);
        }
    }

    private static long _stamps;
    private long _stamp;

    /// <summary>Told each time <see cref="version"/> changes (the physics world watches the transforms it follows,
    /// so it need not look at every one before each query).</summary>
    internal ITransformObserver? observer
    {
        get => _observer;
        set
        {
            if ((_observer == null) != (value == null)) CountObserved(this, value != null ? 1 : -1);
            _observer = value;
        }
    }

    private ITransformObserver? _observer;
    /// <summary>How many transforms with an observer this one and its descendants hold.</summary>
    private int _observedBelow;

    private static void CountObserved(Transform from, int delta)
    {
        for (Transform? t = from; t != null; t = t._parent) t._observedBelow += delta;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The world scale along the local axes (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        _localPosition = localPos;
        _localRotation = Quaternion.Normalize(localRot);
        MarkDirty();
    }

    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * Rotation.Euler(x, y, z);

    /// <summary>Turns by Euler degrees about the world axes.</summary>
    public void RotateWorld(float x, float y, float z) => rotation = Rotation.Euler(x, y, z) * rotation;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 dir = worldTarget - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Rotation.LookRotation(dir, up);
    }

    /// <summary>Makes <paramref name="newParent"/> the parent. With <paramref name="worldPositionStays"/>
    /// the world pose is kept; otherwise the local pose is kept (and the world pose follows the new parent).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (Transform? p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        _parent?._children.Remove(this);
        if (_observedBelow > 0 && _parent != null) CountObserved(_parent, -_observedBelow);
        _parent = newParent;
        newParent?._children.Add(this);
        if (_observedBelow > 0 && newParent != null) CountObserved(newParent, _observedBelow);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                _localPosition = newParent.InverseTransformPoint(worldPos);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
        }
        MarkDirty();
        gameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.sceneRootIndex : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        index = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    /// <summary>A descendant by slash-separated path of names ("Shelf/Tag").</summary>
    public Transform? FindPath(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal void SetParentForDestroy()
    {
        _parent?._children.Remove(this);
        if (_observedBelow > 0 && _parent != null) CountObserved(_parent, -_observedBelow);
        _parent = null;
    }

    private void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref _stamps);
        Invalidate();
    }

    // A dirty transform always has dirty descendants, because refreshing a child refreshes its parent first; so a
    // branch that is dirty already needs visiting only for the observers in it.
    private void Invalidate()
    {
        _worldDirty = true;
        _observer?.TransformChanged(this);
        foreach (var c in _children)
            if (!c._worldDirty || c._observedBelow > 0) c.Invalidate();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                          * Matrix4x4.CreateFromQuaternion(_localRotation)
                          * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }
}

/// <summary>Hears when a watched transform's world pose may have changed.</summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);
}
