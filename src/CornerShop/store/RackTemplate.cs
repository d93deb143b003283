using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// How to make one kind of rack: its default record (type, empty shelves, storage category) and the builder that
/// makes a new rack of that kind under a parent.
/// </summary>
public sealed class RackTemplate
{
    public required RackDatum rackData { get; init; }
    public required Func<Transform?, Rack> build { get; init; }

    /// <summary>A new rack of this kind with its own copy of the default record.</summary>
    public Rack Create(Transform? parent)
    {
        var rack = build(parent);
        rack.rackData = rackData.DeepCopy();
        return rack;
    }
}
