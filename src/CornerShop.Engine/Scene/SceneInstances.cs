using System.Collections;

namespace CornerShop.Engine;

/// <summary>
/// The one place scene-wide single instances (a manager of which a scene holds one) and static lists of scene
/// state are kept. A manager sets itself here when it is created and releases itself when destroyed; its own
/// static property (<c>AI_Manager.instance</c>, <c>DataManager.Instance</c>, …) reads from here. Tearing a scene
/// down (<see cref="Scene.Teardown"/>) clears every instance and every registered list, so the next scene starts
/// from nothing whatever the last one left.
/// </summary>
public static class SceneInstances
{
    private interface ISlot
    {
        Type type { get; }
        object? value { get; }
        void Clear();
    }

    private sealed class Slot<T> : ISlot where T : class
    {
        public static readonly Slot<T> Shared = Register(new Slot<T>());
        public T? current;
        public Type type => typeof(T);
        public object? value => current;
        public void Clear() => current = null;
    }

    private static readonly List<ISlot> Slots = new();
    private static readonly List<(string name, IList list)> Lists = new();

    private static Slot<T> Register<T>(Slot<T> slot) where T : class
    {
        lock (Slots) Slots.Add(slot);
        return slot;
    }

    /// <summary>The live instance of <typeparamref name="T"/>, or null when none is set.</summary>
    public static T? Get<T>() where T : class => Slot<T>.Shared.current;

    /// <summary>Makes <paramref name="instance"/> the live one, replacing any other.</summary>
    public static void Set<T>(T instance) where T : class => Slot<T>.Shared.current = instance;

    /// <summary>Makes <paramref name="instance"/> the live one only when none is set; true when it was taken.</summary>
    public static bool SetIfEmpty<T>(T instance) where T : class
    {
        var slot = Slot<T>.Shared;
        if (slot.current != null) return false;
        slot.current = instance;
        return true;
    }

    /// <summary>Clears the slot when <paramref name="instance"/> is the live one (a replaced instance leaves it alone).</summary>
    public static void Release<T>(T instance) where T : class
    {
        var slot = Slot<T>.Shared;
        if (ReferenceEquals(slot.current, instance)) slot.current = null;
    }

    /// <summary>A new list of scene state that is emptied whenever a scene is torn down.</summary>
    public static List<T> NewList<T>(string name)
    {
        var list = new List<T>();
        lock (Lists) Lists.Add((name, list));
        return list;
    }

    /// <summary>Every instance slot made so far with what it holds (null when empty).</summary>
    public static IReadOnlyList<(Type type, object? instance)> instances
    {
        get { lock (Slots) return Slots.Select(s => (s.type, s.value)).ToArray(); }
    }

    /// <summary>Every registered list with its current length.</summary>
    public static IReadOnlyList<(string name, int count)> lists
    {
        get { lock (Lists) return Lists.Select(l => (l.name, l.list.Count)).ToArray(); }
    }

    /// <summary>Empties every slot and every registered list.</summary>
    public static void Clear()
    {
        lock (Slots) foreach (var s in Slots) s.Clear();
        lock (Lists) foreach (var (_, list) in Lists) list.Clear();
    }
}
