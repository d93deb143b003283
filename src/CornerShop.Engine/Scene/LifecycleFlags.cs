/*
 * Finds by reflection which frame callbacks a component type overrides and caches the answer per
 * type; a component fetches it when attached, and Scene.Register reads it to choose the phase
 * lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CornerShop.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the scene only calls those that do work.</summary>
internal readonly record struct LifecycleFlags(bool Start, bool FixedUpdate, bool Update, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags For(Type type) => Cache.GetOrAdd(type, t => new LifecycleFlags(
        Overrides(t, nameof(Component.Start)),
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup yields the most derived parameterless method, so an override inherited from
        // an intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
