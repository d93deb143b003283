using System.Numerics;

namespace CornerShop.Engine;

/// <summary>The physics of one scene: the colliders and bodies registered by their components.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<Rigidbody, Vector3> _velocities = new();

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);
    public IReadOnlyList<Collider> colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);
    internal void OnColliderChanged(Collider c) { }
    internal void Register(Rigidbody b) => _bodies.Add(b);
    internal void Unregister(Rigidbody b) => _bodies.Remove(b);
    internal void OnBodyChanged(Rigidbody b) { }
    internal Vector3 GetVelocity(Rigidbody b) => _velocities.GetValueOrDefault(b);
    internal void SetVelocity(Rigidbody b, Vector3 v) => _velocities[b] = v;
    internal Vector3 GetAngularVelocity(Rigidbody b) => Vector3.Zero;
    internal void SetAngularVelocity(Rigidbody b, Vector3 v) { }
    internal bool IsSleeping(Rigidbody b) => false;
    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode) { }
    internal void WakeUp(Rigidbody b) { }
    internal void SyncFromTransform(Rigidbody b) { }

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        cc.transform.position += motion;
        return CollisionFlags.None;
    }

    internal void Step(float dt) { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, bool includeTriggers)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}
