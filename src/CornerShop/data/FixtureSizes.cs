using System.Numerics;

namespace CornerShop.Data;

/// <summary>
/// The sizes every slot layout is made to fit, in metres, as (width along x, clear height along y, depth along z).
/// Shelf sizes belong to the rack kinds (<see cref="RackKinds"/>, from <c>content/racks.json</c>); the rack
/// methods here read them from there.
/// <para>A shelf's grid holder sits at the centre of the shelf's usable floor, +z pointing out of the rack to the
/// customer side; slot points lie within ±width/2 and ±depth/2 and products stand up to the clear height. All
/// shelves of one rack kind share its size; a double rack is two single bays side by side, so it has twice the
/// shelves of the same size.</para>
/// <para>A box's grid sits at the centre of its inner floor, +z towards the front (the side facing the carrier).</para>
/// </summary>
public static class FixtureSizes
{
    /// <summary>The usable space of one shelf of a rack kind (read from its <see cref="RackInfo"/>).</summary>
    public static Vector3 ShelfSpace(RackType rack) => RackKinds.Of(rack).shelfSpace;

    /// <summary>Shelves per rack kind (read from its <see cref="RackInfo"/>).</summary>
    public static int ShelfCount(RackType rack) => RackKinds.Of(rack).shelfCount;

    /// <summary>The storage category a rack kind accepts (read from its <see cref="RackInfo"/>).</summary>
    public static StorageItemCategory Category(RackType rack) => RackKinds.Of(rack).category;

    /// <summary>The inner space of a delivery box; a crate holds a flat-packed rack and has no slots.</summary>
    public static Vector3 BoxSpace(BoxType box) => box switch
    {
        BoxType.CardBoard => new(0.50f, 0.30f, 0.36f),
        BoxType.woodenBox => new(0.56f, 0.32f, 0.38f),
        BoxType.Crate => new(1.10f, 0.50f, 0.60f),
        _ => Vector3.Zero,
    };

    /// <summary>The rack kinds that take products of <paramref name="category"/>.</summary>
    public static IEnumerable<RackType> RacksFor(StorageItemCategory category) => RackKinds.Shipped.For(category).Select(k => k.type);
}
