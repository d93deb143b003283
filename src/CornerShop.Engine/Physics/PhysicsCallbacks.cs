using System.Collections.Concurrent;
using System.Reflection;

namespace CornerShop.Engine;

/// <summary>Which trigger and contact callbacks a component type overrides, so the world calls (and builds
/// <see cref="Collision"/> objects for) only the components that listen.</summary>
internal static class PhysicsCallbacks
{
    public const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4;
    public const int CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    /// <summary>The bit for an event (0 enter, 1 stay, 2 exit) of a trigger or a contact pair.</summary>
    public static int Bit(bool trigger, int ev) => (trigger ? TriggerEnter : CollisionEnter) << ev;

    public static int For(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? TriggerEnter : 0)
        | (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? TriggerStay : 0)
        | (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)) ? TriggerExit : 0)
        | (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? CollisionEnter : 0)
        | (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision)) ? CollisionStay : 0)
        | (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision)) ? CollisionExit : 0));

    private static bool Overrides(Type type, string method, Type parameter)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { parameter });
        return m != null && m.DeclaringType != typeof(Component);
    }
}
