using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>
/// The table of rack kinds, one <see cref="RackInfo"/> per <see cref="RackType"/> but <see cref="RackType.none"/>,
/// read and checked from <c>content/racks.json</c>. <see cref="Shipped"/> is the table of the game's own content
/// folder, read once; everything that needs a fact about a rack kind reads it from there.
/// </summary>
public sealed class RackKinds
{
    private const int MaxNameLength = 32;
    private const int MaxSignLength = 16;
    private const int MaxBays = 4;
    private const int MaxLevels = 6;
    private const float MaxSize = 3f;
    private const string Shown = "content/" + GameContent.RacksFile;

    private static RackKinds? _shipped;

    private readonly Dictionary<RackType, RackInfo> _byType;

    private RackKinds(string folder, IEnumerable<RackInfo> kinds)
    {
        this.folder = folder;
        all = kinds.OrderBy(k => (int)k.type).ToArray();
        _byType = all.ToDictionary(k => k.type);
    }

    /// <summary>The folder the table was read from.</summary>
    public string folder { get; }

    /// <summary>Every rack kind, in the order of the kinds.</summary>
    public IReadOnlyList<RackInfo> all { get; }

    /// <summary>The kind's record; <paramref name="type"/> must be a rack kind.</summary>
    public RackInfo this[RackType type] =>
        _byType.TryGetValue(type, out var info) ? info : throw new ArgumentOutOfRangeException(nameof(type), type, "Not a rack kind.");

    public bool TryGet(RackType type, out RackInfo info) => _byType.TryGetValue(type, out info!);

    /// <summary>The rack kinds that take products of <paramref name="category"/>.</summary>
    public IEnumerable<RackInfo> For(StorageItemCategory category) => all.Where(k => k.category == category);

    /// <summary>The name players know the racks of <paramref name="category"/> by: the sign on the first such kind.</summary>
    public string RackName(StorageItemCategory category) =>
        For(category).FirstOrDefault()?.look.sign ?? category.ToString().Replace('_', ' ');

    /// <summary>The furniture price records, in the order of the kinds.</summary>
    public RackEconomyDatumRecord[] prices => all.Select(k => k.price).ToArray();

    /// <summary>The table of the game's content folder (<see cref="Application.contentPath"/>), read on first use.</summary>
    public static RackKinds Shipped
    {
        get
        {
            var table = _shipped;
            if (table == null || table.folder != Application.contentPath) _shipped = table = Read(Application.contentPath);
            return table;
        }
    }

    /// <summary>The shipped record of <paramref name="type"/>.</summary>
    public static RackInfo Of(RackType type) => Shipped[type];

    /// <summary>Reads and checks <c>racks.json</c> in <paramref name="folder"/>: every rack kind exactly once.</summary>
    public static RackKinds Read(string folder)
    {
        var file = ContentJson.Read<RacksFile>(folder, GameContent.RacksFile);
        var entries = new ContentSite(Shown, "").Require(file.racks, "racks");
        var kinds = new List<RackInfo>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var site = new ContentSite(Shown, $"racks[{i}]");
            var type = site.Require(e.rackType, "rackType");
            if (type == RackType.none) throw site.Fail("rackType", "none is not a rack that can be sold");
            site = new ContentSite(Shown, $"racks[{i}] ({type})");
            if (kinds.Any(r => r.type == type)) throw site.Fail("rackType", "the rack is listed twice");
            kinds.Add(ReadOne(site, type, e));
        }
        foreach (var t in Enum.GetValues<RackType>())
            if (t != RackType.none && kinds.All(r => r.type != t))
                throw new ContentException(Shown, "racks", "rackType", $"no price for {t}: every rack kind is sold as furniture");
        return new RackKinds(folder, kinds);
    }

    private static RackInfo ReadOne(ContentSite site, RackType type, RackEntry e)
    {
        string name = site.Require(e.rackName, "rackName").Trim();
        if (name.Length == 0 || name.Length > MaxNameLength) throw site.Fail("rackName", $"needs 1 to {MaxNameLength} characters");
        var currency = site.Require(e.currencyType, "currencyType");
        if (currency != GameCurrencyType.Cash) throw site.Fail("currencyType", "furniture is always bought with Cash");
        int price = site.Require(e.amountToUnlock, "amountToUnlock");
        if (price < 1) throw site.Fail("amountToUnlock", "a rack must cost at least 1 dollar");

        var category = site.Require(e.category, "category");
        if (!Enum.IsDefined(category)) throw site.Fail("category", $"{category} is not a storage category");
        int bays = site.Require(e.bays, "bays");
        if (bays is < 1 or > MaxBays) throw site.Fail("bays", $"must be 1 to {MaxBays}");
        float[] s = site.Require(e.shelfSpace, "shelfSpace");
        if (s.Length != 3) throw site.Fail("shelfSpace", $"needs three numbers [width, height, depth], has {s.Length}");
        if (s.Any(v => !float.IsFinite(v) || v <= 0f || v > MaxSize)) throw site.Fail("shelfSpace", $"each size must be above 0 and at most {MaxSize} m");
        var space = new Vector3(s[0], s[1], s[2]);

        var look = ReadLook(site, site.Require(e.look, "look"), space);
        float[] levels = site.Require(e.levelHeights, "levelHeights");
        if (levels.Length is < 1 or > MaxLevels) throw site.Fail("levelHeights", $"needs 1 to {MaxLevels} levels, has {levels.Length}");
        for (int k = 0; k < levels.Length; k++)
        {
            if (!float.IsFinite(levels[k]) || levels[k] <= 0f) throw site.Fail($"levelHeights[{k}]", "must be above 0");
            if (k > 0 && levels[k] <= levels[k - 1]) throw site.Fail($"levelHeights[{k}]", "levels are listed bottom up, each above the last");
        }
        if (levels[^1] + space.Y > look.height + 1e-4f)
            throw site.Fail("levelHeights", $"the top level's clear height ends at {levels[^1] + space.Y:0.###} m, above the rack's height {look.height:0.###} m");
        int[] reach = site.Require(e.reach, "reach");
        if (reach.Length != levels.Length) throw site.Fail("reach", $"needs one reach per level ({levels.Length}), has {reach.Length}");
        for (int k = 0; k < reach.Length; k++)
            if (reach[k] is < 0 or > RackInfo.HighestReach) throw site.Fail($"reach[{k}]", $"must be 0 (lowest) to {RackInfo.HighestReach} (highest)");
        bool chest = site.Require(e.chest, "chest");

        return new RackInfo
        {
            type = type,
            price = new RackEconomyDatumRecord { rackType = type, rackName = name, icon = new Picture { id = $"rack:{type}" }, currencyType = currency, amountToUnlock = price },
            category = category,
            bays = bays,
            shelfSpace = space,
            levelHeights = levels,
            reach = reach,
            chest = chest,
            look = look,
        };
    }

    private static RackLook ReadLook(ContentSite site, RackLookEntry e, Vector3 space)
    {
        float height = site.Require(e.height, "look.height");
        if (!float.IsFinite(height) || height <= 0f || height > MaxSize) throw site.Fail("look.height", $"must be above 0 and at most {MaxSize} m");
        float depth = site.Require(e.depth, "look.depth");
        if (!float.IsFinite(depth) || depth < space.Z || depth > MaxSize) throw site.Fail("look.depth", $"must be at least the shelf depth {space.Z:0.###} m and at most {MaxSize} m");
        float gap = site.Require(e.bayGap, "look.bayGap");
        if (!float.IsFinite(gap) || gap is < 0f or > 0.5f) throw site.Fail("look.bayGap", "must be 0 to 0.5 m");
        string sign = site.Require(e.sign, "look.sign");
        if (sign.Length is < 1 or > MaxSignLength || sign.Any(char.IsControl) || sign.Trim() != sign)
            throw site.Fail("look.sign", $"needs 1 to {MaxSignLength} printable characters without surrounding spaces");
        var surface = e.surface ?? Surface.Metal;
        if (!Enum.IsDefined(surface)) throw site.Fail("look.surface", $"{surface} is not a surface");
        return new RackLook
        {
            height = height,
            depth = depth,
            bayGap = gap,
            frame = ItemContent.Colour(site, e.frame, "look.frame"),
            board = ItemContent.Colour(site, e.board, "look.board"),
            back = ItemContent.Colour(site, e.back, "look.back"),
            signColor = ItemContent.Colour(site, e.signColor, "look.signColor"),
            sign = sign,
            glassDoor = site.Require(e.glassDoor, "look.glassDoor"),
            surface = surface,
        };
    }
}
