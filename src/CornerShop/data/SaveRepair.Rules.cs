using System.Globalization;
using System.Numerics;

namespace CornerShop.Data;

// The rules of the save check, one per field group.
public static partial class SaveRepair
{
    private static string N(float v) => v.ToString("G9", CultureInfo.InvariantCulture);

    /// <summary>Balances, level and experience: nothing here can be guessed, so what is impossible refuses the save.</summary>
    private static void Player(ref ShopData data, SaveCheck check)
    {
        var p = data.playerData;
        if (!float.IsFinite(p.userCash)) check.Refuse($"playerData.userCash is {N(p.userCash)}, not an amount");
        else if (p.CashInCents() < 0) check.Refuse($"playerData.userCash is negative ({N(p.userCash)})");
        if (p.userLevel < 1 || p.userLevel > check.levelCount)
            check.Refuse($"playerData.userLevel {p.userLevel} is not a level (1 to {check.levelCount})");
        if (!float.IsFinite(p.userXps) || p.userXps < 0f) check.Refuse($"playerData.userXps is {N(p.userXps)}");
    }

    /// <summary>Tutorial steps: an unknown step of a finished tutorial is set to finished; of a running one, refused.</summary>
    private static void Tutorial(ref ShopData data, SaveCheck check)
    {
        ref var t = ref data.tutorialData;
        if (!Enum.IsDefined(t.state))
        {
            if (t.isTutorialActive) check.Refuse($"tutorialData.state {(int)t.state} is not a tutorial step");
            else
            {
                check.Repaired($"tutorialData.state {(int)t.state} is not a tutorial step; the finished tutorial is kept as {TutorialState.Finished}");
                t.state = TutorialState.Finished;
            }
        }
        if (!Enum.IsDefined(t.shopTutorial))
        {
            if (t.softTutorial) check.Refuse($"tutorialData.shopTutorial {(int)t.shopTutorial} is not a tutorial step");
            else
            {
                check.Repaired($"tutorialData.shopTutorial {(int)t.shopTutorial} is not a tutorial step; set to {ShopTutorial.Finished}");
                t.shopTutorial = ShopTutorial.Finished;
            }
        }
    }

    /// <summary>Licence and expansion numbers: kept within the catalogue's tables.</summary>
    private static void Licences(ref ShopData data, SaveCheck check)
    {
        int licences = check.economy.productLicensesData.records.Length;
        int clamped = Math.Clamp(data.latestLicenseIndex, 1, Math.Max(1, licences));
        if (clamped != data.latestLicenseIndex)
        {
            check.Repaired($"latestLicenseIndex {data.latestLicenseIndex} is not a licence of the catalogue (1 to {licences}); set to {clamped}");
            data.latestLicenseIndex = clamped;
        }
        int expansions = 1;
        foreach (var e in check.economy.expansionLicensesData.records) expansions = Math.Max(expansions, e.licenseNumber);
        clamped = Math.Clamp(data.latestExpansionIndex, 1, expansions);
        if (clamped != data.latestExpansionIndex)
        {
            check.Repaired($"latestExpansionIndex {data.latestExpansionIndex} is not an expansion of the catalogue (1 to {expansions}); set to {clamped}");
            data.latestExpansionIndex = clamped;
        }
    }

    /// <summary>Slider positions that are numbers (one that is not takes the default), option indexes from 0.</summary>
    private static void Settings(ref ShopData data, SaveCheck check)
    {
        ref var s = ref data.gameSettings;
        var d = check.defaults.gameSettings;
        Slider(ref s.soundVolume, d.soundVolume, "soundVolume", check);
        Slider(ref s.musicVolume, d.musicVolume, "musicVolume", check);
        Slider(ref s.cameraSensitivity, d.cameraSensitivity, "cameraSensitivity", check);
        Slider(ref s.characterSpeed, d.characterSpeed, "characterSpeed", check);
        if (s.resolution < 0) { check.Repaired($"gameSettings.resolution {s.resolution} set to 0"); s.resolution = 0; }
        if (s.fpsLimit < 0) { check.Repaired($"gameSettings.fpsLimit {s.fpsLimit} set to 0"); s.fpsLimit = 0; }
    }

    private static void Slider(ref float value, float fallback, string name, SaveCheck check)
    {
        // A number outside the slider is kept as saved (the settings map it into the slider's range).
        if (float.IsFinite(value)) return;
        float repaired = fallback;
        check.Repaired($"gameSettings.{name} {N(value)} set to {N(repaired)}");
        value = repaired;
    }

    /// <summary>The hired cashier's duty end is a time of day.</summary>
    private static void Cashier(ref ShopData data, SaveCheck check)
    {
        ref var c = ref data.cashierData;
        ClampTime(ref c.dutyEndHour, 23, "cashierData.dutyEndHour", check);
        ClampTime(ref c.DutyEndMinute, 59, "cashierData.DutyEndMinute", check);
    }

    private static void ClampTime(ref int value, int max, string name, SaveCheck check)
    {
        int clamped = Math.Clamp(value, 0, max);
        if (clamped == value) return;
        check.Repaired($"{name} {value} set to {clamped}");
        value = clamped;
    }

    /// <summary>Sale prices: a price that is not a number, or negative other than −1, becomes "no price set".</summary>
    private static void Prices(ref ShopData data, SaveCheck check)
    {
        var prices = data.userItemsPricingData;
        if (prices.Length > MaxPriceEntries)
        {
            check.Refuse($"userItemsPricingData holds {prices.Length} entries (at most {MaxPriceEntries})");
            return;
        }
        for (int i = 0; i < prices.Length; i++)
        {
            ref var e = ref prices[i];
            if (!float.IsFinite(e.salePrice) || e.salePrice < 0f && e.salePrice != -1f)
            {
                check.Repaired($"userItemsPricingData[{i}] ({e.type}) price {N(e.salePrice)} is not a price; set to no price");
                e.salePrice = -1f;
            }
            if (e.powerConsumed < 0)
            {
                check.Repaired($"userItemsPricingData[{i}] ({e.type}) powerConsumed {e.powerConsumed} set to 0");
                e.powerConsumed = 0;
            }
        }
    }

    /// <summary>The day: a day number from 1, the clock within the day, totals that are amounts.</summary>
    private static void Day(ref ShopData data, SaveCheck check)
    {
        ref var day = ref data.dayStats;
        if (day.count < 1) { check.Repaired($"dayStats.count {day.count} set to 1"); day.count = 1; }
        ClampTime(ref day.hours, 23, "dayStats.hours", check);
        ClampTime(ref day.minutes, 59, "dayStats.minutes", check);
        if (day.servedCustomerCount < 0) { check.Repaired($"dayStats.servedCustomerCount {day.servedCustomerCount} set to 0"); day.servedCustomerCount = 0; }
        Total(ref day.income, "income", check);
        Total(ref day.suppliesPurchasedAmount, "suppliesPurchasedAmount", check);
        Total(ref day.otherExpense, "otherExpense", check);
        Total(ref day.profit, "profit", check);
    }

    private static void Total(ref float value, string name, SaveCheck check)
    {
        if (float.IsFinite(value)) return;
        check.Repaired($"dayStats.{name} {N(value)} is not an amount; set to 0");
        value = 0f;
    }

    /// <summary>
    /// Racks: at most <see cref="MaxRacks"/>, each of a known kind, standing at a place in the world; a second rack
    /// at exactly the pose of another is a copy and is dropped. Shelves hold only products the rack takes, within
    /// the shelf's slots.
    /// </summary>
    private static void Racks(ref ShopData data, SaveCheck check)
    {
        var racks = data.racksData;
        if (racks.Count > MaxRacks)
        {
            check.Refuse($"racksData holds {racks.Count} racks (the shop holds at most {MaxRacks})");
            return;
        }
        var kept = new List<RackDatum>(racks.Count);
        for (int i = 0; i < racks.Count; i++)
        {
            var rack = racks[i].DeepCopy();
            string at = $"racksData[{i}]";
            if (!check.IsRackKind(rack.type))
            {
                check.Repaired($"{at} is of unknown rack kind {(int)rack.type}; the rack is dropped");
                continue;
            }
            if (!SaveCheck.IsInWorld(rack.transformData.GetPos()))
            {
                check.Refuse($"{at} ({rack.type}) stands at {rack.transformData.GetPos()}, not a place in the shop");
                return;
            }
            RepairRotation(ref rack.transformData, $"{at} ({rack.type})", check);
            if (kept.Any(k => k.type == rack.type && SamePose(k.transformData, rack.transformData)))
            {
                check.Repaired($"{at} ({rack.type}) stands exactly where an earlier rack stands; the copy is dropped");
                continue;
            }
            var category = FixtureSizes.Category(rack.type);
            if (rack.storageType != category)
            {
                check.Repaired($"{at} storageType {rack.storageType} set to {category}, the kind's");
                rack.storageType = category;
            }
            int shelfCount = FixtureSizes.ShelfCount(rack.type);
            if (rack.shelves.Length > shelfCount)
            {
                check.Repaired($"{at} ({rack.type}) has {rack.shelves.Length} shelves; the {rack.shelves.Length - shelfCount} beyond its {shelfCount} are dropped");
                rack.shelves = rack.shelves[..shelfCount];
            }
            for (int j = 0; j < rack.shelves.Length; j++) RepairShelf(ref rack.shelves[j], category, $"{at}.shelves[{j}]", check);
            kept.Add(rack);
        }
        racks.Clear();
        racks.AddRange(kept);
    }

    private static void RepairShelf(ref Shelf shelf, StorageItemCategory category, string at, SaveCheck check)
    {
        if (shelf.itemType == ItemType.None)
        {
            if (shelf.ItemQuantity != 0 || shelf.shelfGridType != ShelfGridType.None)
            {
                check.Repaired($"{at} holds no product but {shelf.ItemQuantity} units; emptied");
                shelf = default;
            }
            return;
        }
        if (!check.IsProduct(shelf.itemType) || check.Product(shelf.itemType).categoryType != category)
        {
            check.Repaired($"{at} holds {shelf.ItemQuantity} of unknown or misplaced product {(int)shelf.itemType}; the line is dropped");
            shelf = default;
            // Stryker disable once Statement : the emptied shelf would pass the rest unchanged and unreported (no product, no units)
            return;
        }
        var product = check.Product(shelf.itemType);
        if (shelf.ItemQuantity <= 0 || shelf.shelfGridType == ShelfGridType.None)
        {
            // An emptied shelf keeps its last product and frees its layout; a free shelf holds nothing.
            if (shelf.ItemQuantity != 0) check.Repaired($"{at} is a free shelf counting {shelf.ItemQuantity} units; set to 0");
            shelf.ItemQuantity = 0;
            shelf.shelfGridType = ShelfGridType.None;
            return;
        }
        if (shelf.shelfGridType != product.shelfGridType)
        {
            check.Repaired($"{at} layout {(int)shelf.shelfGridType} set to {product.shelfGridType}, the layout of {product.itemType}");
            shelf.shelfGridType = product.shelfGridType;
        }
        int capacity = check.ShelfCapacity(shelf.shelfGridType);
        if (shelf.ItemQuantity > capacity)
        {
            check.Repaired($"{at} count {shelf.ItemQuantity} of {product.itemType} set to the shelf's {capacity} slots");
            shelf.ItemQuantity = capacity;
        }
    }

    private static bool SamePose(in TransformData a, in TransformData b) =>
        Vector3.DistanceSquared(a.GetPos(), b.GetPos()) < 1e-4f && Vector3.DistanceSquared(a.GetEulerAngles(), b.GetEulerAngles()) < 1e-4f;

    private static void RepairRotation(ref TransformData t, string at, SaveCheck check)
    {
        if (!SaveCheck.IsFinite(t.GetEulerAngles()) || MathF.Abs(t.eulerX) > 1e6f || MathF.Abs(t.eulerY) > 1e6f || MathF.Abs(t.eulerZ) > 1e6f)
        {
            check.Repaired($"{at} rotation {t.GetEulerAngles()} is not an angle; set upright");
            t.eulerX = t.eulerY = t.eulerZ = 0f;
        }
    }

    /// <summary>
    /// Boxes: at most <see cref="MaxBoxes"/>, each of a known kind holding a known product (or a known rack, for a
    /// crate), no more units than its slots; a box that is not at a place in the world is put on the first drop area.
    /// </summary>
    private static void Boxes(ref ShopData data, SaveCheck check)
    {
        var boxes = data.boxesData;
        if (boxes.Count > MaxBoxes)
        {
            check.Refuse($"boxesData holds {boxes.Count} boxes (the shop holds at most {MaxBoxes})");
            return;
        }
        var kept = new List<BoxDatum>(boxes.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            string at = $"boxesData[{i}]";
            if (!Enum.IsDefined(box.boxType))
            {
                check.Repaired($"{at} is of unknown box kind {(int)box.boxType}; the box is dropped");
                continue;
            }
            if (box.isCrate || box.productType == ItemType.Furniture)
            {
                if (!check.IsRackKind(box.racktype))
                {
                    check.Repaired($"{at} is a crate of unknown rack kind {(int)box.racktype}; the crate is dropped");
                    continue;
                }
            }
            else if (box.productType != ItemType.None)
            {
                if (!check.IsProduct(box.productType))
                {
                    check.Repaired($"{at} holds unknown product {(int)box.productType}; the box is dropped");
                    continue;
                }
                var product = check.Product(box.productType);
                if (box.gridType != product.boxGridType)
                {
                    check.Repaired($"{at} layout {(int)box.gridType} set to {product.boxGridType}, the layout of {product.itemType}");
                    box.gridType = product.boxGridType;
                }
                int capacity = check.BoxCapacity(box.gridType);
                int clamped = Math.Clamp(box.itemsQuatity, 0, capacity);
                if (clamped != box.itemsQuatity)
                {
                    check.Repaired($"{at} count {box.itemsQuatity} of {product.itemType} set to {clamped} (the box has {capacity} slots)");
                    box.itemsQuatity = clamped;
                }
                if (!float.IsFinite(box.xRotation))
                {
                    check.Repaired($"{at} tilt {N(box.xRotation)} set to {N(product.BoxRotation)}, the product's");
                    box.xRotation = product.BoxRotation;
                }
            }
            if (!SaveCheck.IsInWorld(box.transformData.GetPos()))
            {
                var drop = DropPointOf(check.defaults);
                check.Repaired($"{at} stood at {box.transformData.GetPos()}, not a place in the shop; put on the drop area");
                box.transformData.posX = drop.X;
                box.transformData.posY = drop.Y;
                box.transformData.posZ = drop.Z;
            }
            RepairRotation(ref box.transformData, at, check);
            kept.Add(box);
        }
        boxes.Clear();
        boxes.AddRange(kept);
    }

    /// <summary>Where a box without a place is put: where the new game's first box stands, a little above it, so it settles there.</summary>
    private static Vector3 DropPointOf(in ShopData defaults)
    {
        var boxes = defaults.boxesData;
        if (boxes is { Count: > 0 } && SaveCheck.IsInWorld(boxes[0].transformData.GetPos()))
            return boxes[0].transformData.GetPos() + new Vector3(0f, 1f, 0f);
        return new Vector3(0f, 1f, 5f);
    }

    /// <summary>
    /// Stock orders: at most <see cref="MaxOrders"/>. Each order itself (goods the catalogue lacks, pack counts,
    /// countdowns) is checked by the order system when it rebuilds its queue from the save.
    /// </summary>
    private static void Orders(ref ShopData data, SaveCheck check)
    {
        if (data.orderData.Count > MaxOrders) check.Refuse($"orderData holds {data.orderData.Count} orders (at most {MaxOrders})");
    }
}
