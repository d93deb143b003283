using System.Numerics;

namespace CornerShop.Data;

/// <summary>
/// The sizes every slot layout is made to fit, in metres, as (width along x, clear height along y, depth along z).
/// <para>A shelf's grid holder sits at the centre of the shelf's usable floor, +z pointing out of the rack to the
/// customer side; slot points lie within ±width/2 and ±depth/2 and products stand up to the clear height. All
/// shelves of one rack kind share its size; a double rack is two single bays side by side, so it has twice the
/// shelves of the same size.</para>
/// <para>A box's grid sits at the centre of its inner floor, +z towards the front (the side facing the carrier).</para>
/// </summary>
public static class FixtureSizes
{
    public static Vector3 ShelfSpace(RackType rack) => rack switch
    {
        RackType.FruitsSingleRack or RackType.FruitsDoubleRack => new(0.90f, 0.35f, 0.50f),
        RackType.DrySingleRack or RackType.DryDoubleRack => new(1.00f, 0.38f, 0.45f),
        RackType.SingleFridge or RackType.DoubleFridge => new(0.70f, 0.33f, 0.50f),
        RackType.Freezer => new(0.80f, 0.35f, 0.60f),
        RackType.Meat => new(1.00f, 0.33f, 0.50f),
        _ => Vector3.Zero,
    };

    /// <summary>Shelves per rack kind (a double rack has two bays of the single kind's shelves).</summary>
    public static int ShelfCount(RackType rack) => rack switch
    {
        RackType.FruitsSingleRack => 3,
        RackType.FruitsDoubleRack => 6,
        RackType.DrySingleRack => 4,
        RackType.DryDoubleRack => 8,
        RackType.SingleFridge => 4,
        RackType.DoubleFridge => 8,
        RackType.Freezer => 2,
        RackType.Meat => 3,
        _ => 0,
    };

    /// <summary>The storage category a rack kind accepts (a meat counter is a chilled counter).</summary>
    public static StorageItemCategory Category(RackType rack) => rack switch
    {
        RackType.FruitsSingleRack or RackType.FruitsDoubleRack => StorageItemCategory.Fruits_Veges,
        RackType.SingleFridge or RackType.DoubleFridge or RackType.Meat => StorageItemCategory.Fridge,
        RackType.Freezer => StorageItemCategory.Frozen,
        _ => StorageItemCategory.Dry,
    };

    /// <summary>The inner space of a delivery box; a crate holds a flat-packed rack and has no slots.</summary>
    public static Vector3 BoxSpace(BoxType box) => box switch
    {
        BoxType.CardBoard => new(0.50f, 0.30f, 0.36f),
        BoxType.woodenBox => new(0.56f, 0.32f, 0.38f),
        BoxType.Crate => new(1.10f, 0.50f, 0.60f),
        _ => Vector3.Zero,
    };

    /// <summary>The rack kinds that take products of <paramref name="category"/>.</summary>
    public static IEnumerable<RackType> RacksFor(StorageItemCategory category)
    {
        for (var r = RackType.FruitsSingleRack; r < RackType.none; r++)
            if (Category(r) == category) yield return r;
    }
}
