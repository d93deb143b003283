namespace CornerShop.Data;

// The catalogue tables. Each lookup scans from the first record and returns the first match, or the record
// type's empty value. Tables are small; linear search on every call is intended.

public sealed class ItemEconomyData
{
    public ItemEconomyDatumRecord[] records = Array.Empty<ItemEconomyDatumRecord>();

    public ItemEconomyDatumRecord GetItemData(ItemType itemType)
    {
        foreach (var r in records)
            if (r.itemType == itemType) return r;
        return ItemEconomyDatumRecord.Empty;
    }
}

public sealed class RacksEconomyData
{
    public RackEconomyDatumRecord[] records = Array.Empty<RackEconomyDatumRecord>();

    public RackEconomyDatumRecord GetRackData(RackType rackType)
    {
        foreach (var r in records)
            if (r.rackType == rackType) return r;
        return RackEconomyDatumRecord.Empty;
    }
}

public sealed class LicensesEconomyData
{
    public LicenseDatumRecord[] records = Array.Empty<LicenseDatumRecord>();

    /// <summary>The record at position <paramref name="index"/>, or the empty record past the end (or before the start).</summary>
    public LicenseDatumRecord GetRecordAtIndex(int index) =>
        index >= 0 && index < records.Length ? records[index] : LicenseDatumRecord.Empty;

    /// <summary>The first record whose <c>licenseNumber</c> is <paramref name="number"/>, or the empty record.</summary>
    public LicenseDatumRecord GetByNumber(int number)
    {
        foreach (var r in records)
            if (r.licenseNumber == number) return r;
        return LicenseDatumRecord.Empty;
    }
}

public sealed class CashierData
{
    public CashierDatum[] records = Array.Empty<CashierDatum>();

    public CashierDatum GetByResume(int resumeIndex)
    {
        foreach (var r in records)
            if (r.resumeIndex == resumeIndex) return r;
        return CashierDatum.Empty;
    }
}

/// <summary>The whole economy: five tables.</summary>
public sealed class EconomyData
{
    public LicensesEconomyData productLicensesData = new();
    public LicensesEconomyData expansionLicensesData = new();
    public RacksEconomyData rackPricingData = new();
    public ItemEconomyData itemsData = new();
    public CashierData cashierData = new();
}

/// <summary>The experience table: element k is the experience the (k+1)-th level spans. Never empty.</summary>
public sealed class UserXps
{
    public int[] levelWiseXP = { 1 };

    /// <summary>
    /// The bounds of the level that total experience <paramref name="xp"/> lies in. Thresholds are running sums of
    /// <paramref name="table"/>; the last entry repeats beyond the table; experience exactly on a threshold still
    /// belongs to the lower level. A zero entry is a level that spans nothing: it is passed over, so the bounds
    /// returned always have room to fill (unless the repeating last entry itself is zero).
    /// </summary>
    public static LevelXp GetLevelXp(int[] table, float xp)
    {
        if (table.Length == 0) throw new ArgumentException("The experience table is empty.", nameof(table));
        int n = table.Length;
        float prev = 0f;
        float next = table[0];
        for (int i = 1; xp > next || (next == prev && i < n); i++)
        {
            float step = table[Math.Min(i, n - 1)];
            // Beyond the table a zero step (or float saturation) would never pass xp.
            if (i >= n && next + step <= next) break;
            prev = next;
            next += step;
        }
        return new LevelXp { prevLevelXp = prev, nextLevelXp = next };
    }

    /// <summary>
    /// The shop level that total experience <paramref name="xp"/> has reached: level k + 1 is reached at the sum of
    /// the first k entries (on the threshold itself), and the table's length is the last level.
    /// </summary>
    public static int LevelAt(int[] table, float xp)
    {
        int level = 1;
        float sum = 0f;
        for (int k = 0; k < table.Length - 1; k++)
        {
            sum += table[k];
            if (xp < sum) break;
            level++;
        }
        return level;
    }
}

/// <summary>The data asset: the hand-over copy of the saved state and the catalogue tables.</summary>
public sealed class DataSO
{
    public ShopData shopData = ShopData.Empty();
    public UserXps userXpData = new();
    public EconomyData economyData = new();
}
