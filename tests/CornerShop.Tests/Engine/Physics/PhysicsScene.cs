using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Physics;

/// <summary>Small scene pieces for physics tests: a floor, walls, boxes, a walking capsule, an event log.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>A host whose frames are exactly one fixed step long, so a test can count steps.</summary>
    public static GameHost Host(Action<Scene>? build = null) =>
        new(s => build?.Invoke(s), new GameHostOptions { frameTime = Step });

    /// <summary>A static box collider centred at <paramref name="center"/>.</summary>
    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        return go.AddComponent<BoxCollider>(c =>
        {
            c.size = size;
            c.isTrigger = trigger;
        });
    }

    /// <summary>A 40 x 1 x 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static Rigidbody Body(string name, Vector3 center, Vector3 size, float mass = 1f, bool kinematic = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>(c =>
        {
            c.size = size;
            c.isTrigger = trigger;
        });
        return go.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = mass;
            rb.isKinematic = kinematic;
        });
    }

    public static CharacterController Walker(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>Steps <paramref name="frames"/> frames, calling <paramref name="each"/> before every one.</summary>
    public static void Run(GameHost host, int frames, Action<int>? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            host.Step();
        }
    }
}

/// <summary>Records every trigger and contact callback its object receives, as "Kind:OtherName".</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();

    public int Count(string entry) => events.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerStay(Collider other) => events.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => events.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add("CollisionEnter:" + collision.gameObject.name);
        collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => events.Add("CollisionStay:" + collision.gameObject.name);

    protected internal override void OnCollisionExit(Collision collision) => events.Add("CollisionExit:" + collision.gameObject.name);
}
