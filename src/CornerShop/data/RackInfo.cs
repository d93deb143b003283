using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>
/// Everything about one rack kind, read from <c>content/racks.json</c>: its price, what it stores, how its shelves
/// are laid out (bays side by side, levels per bay), how customers reach into each level and how it looks. Shelves
/// are numbered bay by bay, and in each bay from the bottom level up.
/// </summary>
public sealed record RackInfo
{
    /// <summary>The highest reach motion a level may name (reaches run 0, lowest, to this).</summary>
    public const int HighestReach = 3;

    public required RackType type { get; init; }
    /// <summary>The furniture price record (name, currency, price) shown in the shop.</summary>
    public required RackEconomyDatumRecord price { get; init; }
    /// <summary>The storage category of the products it takes.</summary>
    public required StorageItemCategory category { get; init; }
    /// <summary>Bays side by side; a double rack is two bays of the single kind.</summary>
    public required int bays { get; init; }
    /// <summary>The usable space of one shelf: width (x), clear height (y), depth (z), in metres.</summary>
    public required Vector3 shelfSpace { get; init; }
    /// <summary>Height of each level of a bay above the rack's floor, bottom up.</summary>
    public required IReadOnlyList<float> levelHeights { get; init; }
    /// <summary>The reach motion customers use at each level, 0 (lowest) to <see cref="HighestReach"/>.</summary>
    public required IReadOnlyList<int> reach { get; init; }
    /// <summary>Opens from the top under a lid (a chest), instead of from the front.</summary>
    public required bool chest { get; init; }
    public required RackLook look { get; init; }

    /// <summary>Shelf levels in one bay.</summary>
    public int levels => levelHeights.Count;

    /// <summary>Shelves in the whole rack.</summary>
    public int shelfCount => bays * levels;

    /// <summary>The level within its bay of the shelf at <paramref name="shelfIndex"/> in the rack.</summary>
    public int LevelOf(int shelfIndex) => shelfIndex % levels;

    /// <summary>The reach a customer uses for the shelf at <paramref name="shelfIndex"/> in the rack.</summary>
    public int ReachOf(int shelfIndex) => reach[LevelOf(shelfIndex)];
}

/// <summary>How a rack kind is drawn: its outside height and depth, the gap around each bay, colours and sign.</summary>
public sealed record RackLook
{
    public required float height { get; init; }
    public required float depth { get; init; }
    public required float bayGap { get; init; }
    public required Color frame { get; init; }
    public required Color board { get; init; }
    public required Color back { get; init; }
    public required Color signColor { get; init; }
    public required string sign { get; init; }
    /// <summary>Glass doors over each bay and a lit panel at the top (a cold cabinet).</summary>
    public required bool glassDoor { get; init; }
    /// <summary>What the frame and shelves are made of (timber for produce stands, steel for the rest).</summary>
    public Surface surface { get; init; } = Surface.Metal;
}
