using System.Runtime.CompilerServices;

namespace CornerShop.Engine;

/// <summary>
/// The enabled components of one kind in each scene, kept by the components themselves as they are enabled and
/// disabled, so that the renderer and the interface find them without walking the whole scene every frame.
/// </summary>
internal sealed class SceneRegistry<T> where T : Component
{
    private static readonly ConditionalWeakTable<Scene, SceneRegistry<T>> Tables = new();
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public static SceneRegistry<T> For(Scene scene) => Tables.GetValue(scene, _ => new SceneRegistry<T>());

    public IReadOnlyList<T> items => _items;

    /// <summary>Increases on every addition and removal.</summary>
    public int version { get; private set; }

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
        version++;
    }

    /// <summary>Removes by swapping the last item into the hole (order is not kept).</summary>
    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
        version++;
    }
}
