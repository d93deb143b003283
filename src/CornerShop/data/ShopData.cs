using System.Numerics;
using MessagePack;

namespace CornerShop.Data;

// The saved game. Every record is a value record with public fields: assigning one copies its fields, while the
// arrays and lists inside stay shared. The field names and their order are the save file's: add new fields at
// the end of a record, never rename or reorder (a save from an older build then loads with the new fields at
// their defaults). Each record is keyed by field name; its formatter is generated when the game is compiled.

/// <summary>The whole progress of one game.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public struct ShopData
{
    /// <summary>Number of the last product licence bought; licences 1..this are owned.</summary>
    public int latestLicenseIndex;
    /// <summary>Number of the last expansion bought (1 for the base shop).</summary>
    public int latestExpansionIndex;
    /// <summary>The shop sign is at open.</summary>
    public bool isOpened;
    public bool cashierUnlocked;
    public bool resockerUnlocked;
    public bool isRestockerHired;
    public PlayerData playerData;
    public TutorialData tutorialData;
    public GameSettings gameSettings;
    public SavedCashier cashierData;
    /// <summary>One entry per product, in the order of <c>DataManager.allItemsInGame</c>.</summary>
    public UserItemPricingData[] userItemsPricingData;
    public DayStats dayStats;
    /// <summary>Every placed rack, in the racks manager's order.</summary>
    public List<RackDatum> racksData;
    /// <summary>Every box in the world, in the box manager's order.</summary>
    public List<BoxDatum> boxesData;
    /// <summary>Stock orders not yet delivered, in order of placing.</summary>
    public List<OrderDatum> orderData;

    /// <summary>The empty record: every number 0, every flag false, every list and array empty.</summary>
    public static ShopData Empty() => new()
    {
        userItemsPricingData = Array.Empty<UserItemPricingData>(),
        racksData = new List<RackDatum>(),
        boxesData = new List<BoxDatum>(),
        orderData = new List<OrderDatum>(),
    };

    /// <summary>The first pricing entry of <paramref name="itemType"/>, or (None, −1, 0) when there is none.</summary>
    public readonly UserItemPricingData GetUserItemPricingData(ItemType itemType)
    {
        if (userItemsPricingData != null)
            foreach (var e in userItemsPricingData)
                if (e.type == itemType) return e;
        return new UserItemPricingData { type = ItemType.None, salePrice = -1f, powerConsumed = 0 };
    }

    /// <summary>Sets the sale price of the first entry of <paramref name="item"/>; nothing if there is none.</summary>
    public readonly void SetUserItemPricingData(ItemType item, float price)
    {
        int i = IndexOf(item);
        if (i >= 0) userItemsPricingData[i].salePrice = price;
    }

    /// <summary>Sets the power already paid for pricing <paramref name="item"/>; nothing if there is none.</summary>
    public readonly void SetUserEnergyData(ItemType item, int energy)
    {
        int i = IndexOf(item);
        if (i >= 0) userItemsPricingData[i].powerConsumed = energy;
    }

    private readonly int IndexOf(ItemType item)
    {
        if (userItemsPricingData == null) return -1;
        for (int i = 0; i < userItemsPricingData.Length; i++)
            if (userItemsPricingData[i].type == item) return i;
        return -1;
    }

    /// <summary>A copy that shares no list or array with this one.</summary>
    public readonly ShopData DeepCopy()
    {
        var c = this;
        c.userItemsPricingData = userItemsPricingData == null ? Array.Empty<UserItemPricingData>() : (UserItemPricingData[])userItemsPricingData.Clone();
        c.racksData = racksData == null ? new List<RackDatum>() : racksData.Select(r => r.DeepCopy()).ToList();
        c.boxesData = boxesData == null ? new List<BoxDatum>() : new List<BoxDatum>(boxesData);
        c.orderData = orderData == null ? new List<OrderDatum>() : new List<OrderDatum>(orderData);
        return c;
    }

    /// <summary>Replaces missing lists and arrays (a save from an older build, a hand-written template) by empty ones.</summary>
    public void FillMissingLists()
    {
        userItemsPricingData ??= Array.Empty<UserItemPricingData>();
        racksData ??= new List<RackDatum>();
        boxesData ??= new List<BoxDatum>();
        orderData ??= new List<OrderDatum>();
        for (int i = 0; i < racksData.Count; i++)
        {
            if (racksData[i].shelves != null) continue;
            var r = racksData[i];
            r.shelves = Array.Empty<Shelf>();
            racksData[i] = r;
        }
    }
}

[MessagePackObject(keyAsPropertyName: true)]
public struct PlayerData
{
    /// <summary>Power balance.</summary>
    public int userEnergy;
    /// <summary>Shop level, from 1.</summary>
    public int userLevel;
    /// <summary>Cash balance, dollars.</summary>
    public float userCash;
    /// <summary>Total shop experience.</summary>
    public float userXps;
    /// <summary>
    /// Cash balance in whole cents, exact at any size; <see cref="userCash"/> is kept as its nearest float for
    /// older builds. When the two disagree (a save from an older build, a hand-made record) the float is taken.
    /// </summary>
    public long userCashCents;

    /// <summary>The exact balance in cents, taken from <see cref="userCash"/> when the cents do not match it.</summary>
    public readonly long CashInCents() =>
        Money.ToDollars(userCashCents) == userCash || !float.IsFinite(userCash) ? userCashCents : Money.ToCents(userCash);

    /// <summary>Sets the balance to exactly <paramref name="cents"/>, with its float mirror.</summary>
    public void SetCashInCents(long cents)
    {
        userCashCents = cents;
        userCash = Money.ToDollars(cents);
    }
}

[MessagePackObject(keyAsPropertyName: true)]
public struct TutorialData
{
    /// <summary>The main tutorial's current step.</summary>
    public TutorialState state;
    /// <summary>The shop-terminal tutorial's current step.</summary>
    public ShopTutorial shopTutorial;
    public bool isTutorialActive;
    /// <summary>The shop-terminal tutorial is running.</summary>
    public bool softTutorial;
}

/// <summary>The player's settings; the four floats are slider positions from 0 to 1.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public struct GameSettings
{
    public float soundVolume;
    public float musicVolume;
    public float cameraSensitivity;
    public float characterSpeed;
    /// <summary>Selected graphics option index.</summary>
    public int resolution;
    /// <summary>Selected frame-rate option index.</summary>
    public int fpsLimit;
    public bool shadows;
    public bool hapticsActive;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct SavedCashier
{
    /// <summary>Skin index of the hired cashier; −1 until a cashier has been hired for the first time.</summary>
    public int CashierIndex;
    /// <summary>The hired cashier's resume key.</summary>
    public int resumeIndex;
    public int dutyEndHour;
    public int DutyEndMinute;
    public int dutyEndDayCount;
    /// <summary>A hired cashier's duty is running.</summary>
    public bool OnCounter;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct UserItemPricingData
{
    public ItemType type;
    /// <summary>Dollars; −1 means no price set, so the product sells at its catalogue unit price.</summary>
    public float salePrice;
    /// <summary>Power already paid for pricing this product above its market price (the highest band paid).</summary>
    public int powerConsumed;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct DayStats
{
    public int servedCustomerCount;
    /// <summary>Day number, from 1.</summary>
    public int count;
    public int hours;
    public int minutes;
    public float income;
    public float suppliesPurchasedAmount;
    public float otherExpense;
    public float profit;
    public bool isWorkingHours;
    public bool isDayEnd;
    /// <summary>Local date-time of the last save.</summary>
    public DateTime gameClosingTime;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct RackDatum
{
    public RackType type;
    /// <summary>One per shelf, in shelf order.</summary>
    public Shelf[] shelves;
    public StorageItemCategory storageType;
    public TransformData transformData;

    /// <summary>A copy with its own shelves array.</summary>
    public readonly RackDatum DeepCopy()
    {
        var c = this;
        c.shelves = shelves == null ? Array.Empty<Shelf>() : (Shelf[])shelves.Clone();
        return c;
    }
}

[MessagePackObject(keyAsPropertyName: true)]
public struct Shelf
{
    /// <summary>None for a shelf that never held a product; keeps the last product after the shelf empties.</summary>
    public ItemType itemType;
    /// <summary>None marks the shelf as free for any product of the rack's category.</summary>
    public ShelfGridType shelfGridType;
    public int ItemQuantity;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct BoxDatum
{
    public BoxType boxType;
    /// <summary>The product; <see cref="ItemType.Furniture"/> for a box holding a rack.</summary>
    public ItemType productType;
    public BoxGridType gridType;
    /// <summary>The rack in a furniture box.</summary>
    public RackType racktype;
    /// <summary>Units left in the box.</summary>
    public int itemsQuatity;
    public bool isOpened;
    public bool isCrate;
    /// <summary>Degrees the box is tilted by while carried, from the product's box rotation.</summary>
    public float xRotation;
    public TransformData transformData;

    /// <summary>
    /// Whether a box of <paramref name="type"/> stands open without being opened by the player: never for a crate,
    /// otherwise exactly for the produce delivered in open trays (and None).
    /// </summary>
    public readonly bool GetBoxOpenStatusByType(ItemType type)
    {
        if (boxType == BoxType.Crate) return false;
        return ShipsOpen(type);
    }

    /// <summary>The products delivered in open trays.</summary>
    public static bool ShipsOpen(ItemType type) => type is ItemType.None or ItemType.StrawBerry or ItemType.Lemon
        or ItemType.Pear or ItemType.Apple or ItemType.Brooklyn or ItemType.Capcicum or ItemType.Onion
        or ItemType.Peach or ItemType.PineApple or ItemType.cabbage or ItemType.Pomegrante;
}

[MessagePackObject(keyAsPropertyName: true)]
public struct OrderDatum
{
    /// <summary>Delivery time in seconds; for the head of a queue saved mid-countdown, its remaining seconds.</summary>
    public int durationInSeconds;
    public ItemType ItemType;
    public RackType RackType;
    /// <summary>A furniture order.</summary>
    public bool isCrate;
    /// <summary>Number of boxes.</summary>
    public int bulkQuantitiy;
    /// <summary>The current power price of delivering it at once.</summary>
    public int energy;
    /// <summary>When the order's countdown started (local time).</summary>
    public DateTime startingDateTime;
}

/// <summary>A saved pose: position, rotation as Euler angles in degrees, scale.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public struct TransformData
{
    public float posX;
    public float posY;
    public float posZ;
    public float eulerX;
    public float eulerY;
    public float eulerZ;
    public float scaleX;
    public float scaleY;
    public float scaleZ;

    public readonly Vector3 GetPos() => new(posX, posY, posZ);
    public readonly Vector3 GetEulerAngles() => new(eulerX, eulerY, eulerZ);
    public readonly Vector3 GetScale() => new(scaleX, scaleY, scaleZ);

    /// <summary>The world pose of <paramref name="t"/>: position, rotation as Euler angles, local scale.</summary>
    public static TransformData FromWorld(CornerShop.Engine.Transform t) => Of(t.position, t.eulerAngles, t.localScale);

    public static TransformData Of(Vector3 position, Vector3 eulerAngles, Vector3 scale) => new()
    {
        posX = position.X, posY = position.Y, posZ = position.Z,
        eulerX = eulerAngles.X, eulerY = eulerAngles.Y, eulerZ = eulerAngles.Z,
        scaleX = scale.X, scaleY = scale.Y, scaleZ = scale.Z,
    };
}
