using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CornerShop.Data;

/// <summary>The new-game template: a whole <see cref="ShopData"/> written out in <c>content/new_game.json</c>.</summary>
internal static class NewGameContent
{
    private const string Shown = "content/" + GameContent.NewGameFile;

    // Fields a template may leave out: the game fills them itself.
    private static readonly HashSet<string> Optional = new(StringComparer.Ordinal)
    {
        nameof(ShopData.userItemsPricingData), nameof(ShopData.orderData), nameof(DayStats.gameClosingTime),
        // The exact cents follow the template's cash amount.
        nameof(PlayerData.userCashCents),
    };

    public static ShopData Read(string folder, EconomyData economy, LayoutSet layouts, int levelCount, RackKinds racks)
    {
        string path = Path.Combine(folder, GameContent.NewGameFile);
        JsonNode? root;
        ShopData data;
        try
        {
            string text = File.ReadAllText(path);
            data = JsonSerializer.Deserialize<ShopData>(text, ContentJson.Options);
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Shown, "", "", $"cannot read '{path}': {e.Message}", e);
        }
        catch (JsonException e)
        {
            var (record, field) = ContentJson.SplitPath(e.Path);
            throw new ContentException(Shown, record, field, ContentJson.Clean(e.Message), e);
        }
        RequireAllFields(root, typeof(ShopData), "");
        data.FillMissingLists();
        Check(data, economy, layouts, levelCount, racks);
        return data;
    }

    /// <summary>Every field of every record must be written out, so that nothing silently starts at 0.</summary>
    private static void RequireAllFields(JsonNode? node, Type type, string at)
    {
        if (node is not JsonObject obj) throw new ContentException(Shown, "", at.Length == 0 ? "(top)" : at, "must be an object { … }");
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string field = at.Length == 0 ? f.Name : $"{at}.{f.Name}";
            if (!obj.TryGetPropertyValue(f.Name, out var child) || child == null)
            {
                if (Optional.Contains(f.Name)) continue;
                throw new ContentException(Shown, "", field, "is missing");
            }
            var ft = f.FieldType;
            if (ft.IsValueType && !ft.IsPrimitive && !ft.IsEnum && ft != typeof(DateTime))
                RequireAllFields(child, ft, field);
            else if ((ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) || ft.IsArray)
            {
                var element = ft.IsArray ? ft.GetElementType()! : ft.GetGenericArguments()[0];
                if (child is not JsonArray list) throw new ContentException(Shown, "", field, "must be a list [ … ]");
                if (element.IsValueType && !element.IsPrimitive && !element.IsEnum)
                    for (int i = 0; i < list.Count; i++) RequireAllFields(list[i], element, $"{field}[{i}]");
            }
        }
    }

    private static void Check(ShopData d, EconomyData economy, LayoutSet layouts, int levelCount, RackKinds racks)
    {
        var top = new ContentSite(Shown, "");
        int licences = economy.productLicensesData.records.Length;
        if (d.latestLicenseIndex < 1 || d.latestLicenseIndex > licences)
            throw top.Fail("latestLicenseIndex", $"must be 1 to {licences}: a game starts owning at least the first product licence");
        if (d.latestExpansionIndex != 1) throw top.Fail("latestExpansionIndex", "a new game starts at 1 (the base shop), so buying expansion n opens walls 1 to n − 1");
        if (d.isOpened) throw top.Fail("isOpened", "a new game starts with the shop sign closed");

        var p = d.playerData;
        if (p.userLevel < 1 || p.userLevel > levelCount) throw top.Fail("playerData.userLevel", $"must be 1 to {levelCount}");
        if (!float.IsFinite(p.userCash) || p.userCash < 0f || Extension.RoundToDecimalPlaces(p.userCash, 2) != p.userCash)
            throw top.Fail("playerData.userCash", "must be a non-negative amount in whole cents");
        if (p.userEnergy < 0) throw top.Fail("playerData.userEnergy", "cannot be negative");
        if (!float.IsFinite(p.userXps) || p.userXps < 0f) throw top.Fail("playerData.userXps", "cannot be negative");

        var t = d.tutorialData;
        if (!Enum.IsDefined(t.state)) throw top.Fail("tutorialData.state", "is not a tutorial step");
        if (t.isTutorialActive && t.state != TutorialState.Welcome) throw top.Fail("tutorialData.state", "an active tutorial starts at Welcome");

        var s = d.gameSettings;
        foreach (var (v, name) in new[] { (s.soundVolume, "soundVolume"), (s.musicVolume, "musicVolume"), (s.cameraSensitivity, "cameraSensitivity"), (s.characterSpeed, "characterSpeed") })
            if (!(v >= 0f && v <= 1f)) throw top.Fail($"gameSettings.{name}", "is a slider position from 0 to 1");
        if (s.resolution < 0) throw top.Fail("gameSettings.resolution", "is an option index from 0");
        if (s.fpsLimit < 0) throw top.Fail("gameSettings.fpsLimit", "is an option index from 0");

        if (d.cashierData.CashierIndex != -1) throw top.Fail("cashierData.CashierIndex", "must be -1: no cashier has been hired yet");
        if (d.cashierData.OnCounter) throw top.Fail("cashierData.OnCounter", "no cashier is on duty in a new game");

        var day = d.dayStats;
        if (day.count != 1) throw top.Fail("dayStats.count", "a new game starts on day 1");
        if (day.hours is < 0 or > 23) throw top.Fail("dayStats.hours", "must be 0 to 23");
        if (day.minutes is < 0 or > 59) throw top.Fail("dayStats.minutes", "must be 0 to 59");
        if (day.servedCustomerCount != 0 || day.income != 0f || day.suppliesPurchasedAmount != 0f || day.otherExpense != 0f || day.profit != 0f)
            throw top.Fail("dayStats", "the day's totals start at 0");
        if (day.isWorkingHours || day.isDayEnd) throw top.Fail("dayStats.isWorkingHours", "a new game starts before opening, not in working hours or at day end");

        for (int i = 0; i < d.userItemsPricingData.Length; i++)
        {
            var e = d.userItemsPricingData[i];
            if (economy.itemsData.GetItemData(e.type).itemType == ItemType.None)
                throw top.Fail($"userItemsPricingData[{i}].type", $"{e.type} is not a product");
            if (e.salePrice != -1f && !(e.salePrice >= 0f)) throw top.Fail($"userItemsPricingData[{i}].salePrice", "is -1 (not set) or a price");
        }
        if (d.orderData.Count != 0) throw top.Fail("orderData", "a new game has no orders on the way");

        for (int i = 0; i < d.racksData.Count; i++) CheckRack(d.racksData[i], i, economy, layouts, racks);
        for (int i = 0; i < d.boxesData.Count; i++) CheckBox(d.boxesData[i], i, economy, layouts);
    }

    private static void CheckRack(RackDatum r, int index, EconomyData economy, LayoutSet layouts, RackKinds racks)
    {
        var site = new ContentSite(Shown, $"racksData[{index}] ({r.type})");
        if (!racks.TryGet(r.type, out var kind)) throw site.Fail("type", "must be a rack kind");
        if (r.storageType != kind.category) throw site.Fail("storageType", $"a {r.type} stores {kind.category}");
        int count = kind.shelfCount;
        if (r.shelves.Length != count) throw site.Fail("shelves", $"a {r.type} has {count} shelves, the template lists {r.shelves.Length}");
        CheckTransform(site, r.transformData);
        for (int k = 0; k < r.shelves.Length; k++)
        {
            var s = r.shelves[k];
            string f = $"shelves[{k}]";
            if (s.shelfGridType == ShelfGridType.None)
            {
                if (s.ItemQuantity != 0) throw site.Fail($"{f}.ItemQuantity", "a shelf with no layout (None) holds nothing");
                continue;
            }
            var item = economy.itemsData.GetItemData(s.itemType);
            if (item.itemType == ItemType.None) throw site.Fail($"{f}.itemType", $"{s.itemType} is not a product");
            if (item.categoryType != r.storageType) throw site.Fail($"{f}.itemType", $"{s.itemType} is stored {item.categoryType}, not on a {r.type}");
            if (s.shelfGridType != item.shelfGridType) throw site.Fail($"{f}.shelfGridType", $"{s.itemType} uses {item.shelfGridType}");
            int capacity = layouts.shelf[s.shelfGridType].data.Capacity;
            if (s.ItemQuantity < 1 || s.ItemQuantity > capacity) throw site.Fail($"{f}.ItemQuantity", $"must be 1 to {capacity} for {s.shelfGridType}");
        }
    }

    private static void CheckBox(BoxDatum b, int index, EconomyData economy, LayoutSet layouts)
    {
        var site = new ContentSite(Shown, $"boxesData[{index}] ({b.productType})");
        CheckTransform(site, b.transformData);
        if (b.isCrate || b.boxType == BoxType.Crate || b.productType == ItemType.Furniture)
        {
            if (!(b.isCrate && b.boxType == BoxType.Crate && b.productType == ItemType.Furniture))
                throw site.Fail("isCrate", "a furniture crate has isCrate true, boxType Crate and productType Furniture");
            if (!Enum.IsDefined(b.racktype) || b.racktype == RackType.none) throw site.Fail("racktype", "a crate must hold a rack kind");
            if (b.itemsQuatity != 0 || b.gridType != BoxGridType.None) throw site.Fail("itemsQuatity", "a crate holds no products (0 units, gridType None)");
            return;
        }
        var item = economy.itemsData.GetItemData(b.productType);
        if (item.itemType == ItemType.None) throw site.Fail("productType", $"{b.productType} is not a product");
        if (b.boxType != item.boxType) throw site.Fail("boxType", $"{b.productType} comes in a {item.boxType}");
        if (b.gridType != item.boxGridType) throw site.Fail("gridType", $"{b.productType} uses {item.boxGridType}");
        int capacity = layouts.box[b.gridType].data.Capacity;
        if (b.itemsQuatity < 0 || b.itemsQuatity > capacity) throw site.Fail("itemsQuatity", $"must be 0 to {capacity}");
    }

    private static void CheckTransform(ContentSite site, TransformData t)
    {
        float[] all = { t.posX, t.posY, t.posZ, t.eulerX, t.eulerY, t.eulerZ, t.scaleX, t.scaleY, t.scaleZ };
        if (all.Any(v => !float.IsFinite(v))) throw site.Fail("transformData", "every number must be finite");
        if (t.scaleX <= 0f || t.scaleY <= 0f || t.scaleZ <= 0f) throw site.Fail("transformData", "the scale must be positive");
    }
}
