using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>The primitive shape a product is drawn as.</summary>
public enum LookShape
{
    bottle,
    can,
    carton,
    jar,
    cup,
    bag,
    tray,
    box,
    fruit,
    tube,
}

/// <summary>
/// How a product looks on a shelf, in a box and in pictures: a shape, a body colour, an accent colour (cap, lid,
/// leaf, band), a short label and its size in metres. The size is (width along x, height along y, depth along z)
/// of the product standing upright as it sits in a slot. Shared, never changed after loading.
/// </summary>
public sealed class ProductLook
{
    public const int MaxLabelLength = 8;

    public required LookShape shape { get; init; }
    public required Color body { get; init; }
    public required Color accent { get; init; }
    public required string label { get; init; }
    public required Vector3 size { get; init; }
}

/// <summary>The look of a job applicant's portrait (and figure): skin, hair and shirt colours.</summary>
public sealed class PortraitLook
{
    public required Color skin { get; init; }
    public required Color hair { get; init; }
    public required Color shirt { get; init; }
}

/// <summary>
/// A picture the interface shows: a product picture (drawn from its <see cref="look"/>), a portrait, or a
/// named picture ("rack:Freezer", "expansion:2") that the interface draws by its id. Shared, never changed.
/// </summary>
public sealed class Picture
{
    public required string id { get; init; }
    public ProductLook? look { get; init; }
    public PortraitLook? portrait { get; init; }

    public override string ToString() => id;
}
