/*
 * Turns the level, licence and cashier files of a content folder into arrays, and stops with a
 * content error at the first rule that an entry breaks. Each public reader parses its file,
 * fetches the required lists and then checks them entry by entry, so a caller gets a complete,
 * checked table or an exception. ReadLicenses works in two passes: ReadList converts the entries
 * one at a time, then the numbering, products, levels and prices are compared across entries. It
 * needs the level count and item records beforehand, so those tables have to be read first.
 * Nothing is kept between calls.
 */
namespace CornerShop.Data;

/// <summary>The smaller tables: experience per level, licences, applicants.</summary>
internal static class TableContent
{
    private const int MaxNameLength = 32;

    /// <summary>
    /// Position i holds the experience figure of level i + 1, so the length of the result is the
    /// number of levels.
    /// </summary>
    public static int[] ReadLevels(string folder)
    {
        const string shown = "content/" + GameContent.LevelsFile;
        var file = ContentJson.Read<LevelsFile>(folder, GameContent.LevelsFile);
        var table = new ContentSite(shown, "").Require(file.levelWiseXP, "levelWiseXP");
        if (table.Length == 0) throw new ContentException(shown, "", "levelWiseXP", "needs at least one level");
        // Both ends of the range are allowed: 1 and 1000000 pass, 0 and 1000001 do not. The
        // message gives the level counted from 1 and the index counted from 0.
        for (int i = 0; i < table.Length; i++)
            if (table[i] is < 1 or > 1_000_000)
                throw new ContentException(shown, $"level {i + 1}", $"levelWiseXP[{i}]", $"{table[i]} must be 1 to 1000000 experience");
        return table;
    }

    /// <summary>
    /// Both arrays keep the file's order, and that order carries meaning: products[i] has number i
    /// + 1, while expansions[0] has number 0 and every later expansions[i] has number i + 1. The
    /// level count caps the required levels, and the item records decide which products may be
    /// listed.
    /// </summary>
    public static (LicenseDatumRecord[] products, LicenseDatumRecord[] expansions) ReadLicenses(string folder, int levelCount, ItemEconomyDatumRecord[] items)
    {
        const string shown = "content/" + GameContent.LicensesFile;
        var file = ContentJson.Read<LicensesFile>(folder, GameContent.LicensesFile);
        var top = new ContentSite(shown, "");
        // A product licence has to state its items, while an expansion may leave the list out;
        // isProduct selects that rule and the prefix of the icon id.
        var products = ReadList(top.Require(file.productLicenses, "productLicenses"), "productLicenses", isProduct: true);
        var expansions = ReadList(top.Require(file.expansionLicenses, "expansionLicenses"), "expansionLicenses", isProduct: false);
        if (products.Length == 0) throw top.Fail("productLicenses", "needs at least the licence the game starts with");
        if (expansions.Length == 0) throw top.Fail("expansionLicenses", "needs at least the base shop (number 0)");

        // Product licences are bought in table order: numbered 1, 2, 3 … with unlockOnLicense equal to the number.
        var listed = new Dictionary<ItemType, int>();
        for (int i = 0; i < products.Length; i++)
        {
            var l = products[i];
            var site = new ContentSite(shown, $"productLicenses[{i}] ({l.licenseName})");
            if (l.licenseNumber != i + 1) throw site.Fail("licenseNumber", $"is {l.licenseNumber}; product licences are numbered 1, 2, 3 … in buying order, so this one is {i + 1}");
            if (l.unlockOnLicense != l.licenseNumber) throw site.Fail("unlockOnLicense", $"must equal the licence number {l.licenseNumber}");
            if (l.items.Length == 0) throw site.Fail("items", "a product licence must make at least one product orderable");
            for (int k = 0; k < l.items.Length; k++)
            {
                var t = l.items[k];
                if (t is ItemType.None or ItemType.Furniture) throw site.Fail($"items[{k}]", $"{t} is not a product");
                // All is true when no record has this type, and also when there are no records at
                // all, so a product without item data cannot be put in a licence.
                if (items.All(r => r.itemType != t)) throw site.Fail($"items[{k}]", $"{t} has no record in content/{GameContent.ItemsFile}");
                // The dictionary spans all product licences and is filled only after this test, so
                // it catches a product repeated within one licence as well as one shared by two.
                // The message names the licence that listed it first.
                if (listed.TryGetValue(t, out int other)) throw site.Fail($"items[{k}]", $"{t} is already listed by licence {other}");
                listed.Add(t, l.licenseNumber);
            }
            CheckLevelAndPrice(site, l, i == 0 ? null : products[i - 1], levelCount, first: i == 0);
        }

        // Expansions: the base shop is number 0; the ones bought are numbered 2, 3, 4 … (the saved number starts at 1).
        for (int i = 0; i < expansions.Length; i++)
        {
            var l = expansions[i];
            var site = new ContentSite(shown, $"expansionLicenses[{i}] ({l.licenseName})");
            // Index 0 expects 0, index 1 expects 2 and index 2 expects 3, so no expansion carries
            // the number 1.
            int expected = i == 0 ? 0 : i + 1;
            if (l.licenseNumber != expected)
                throw site.Fail("licenseNumber", $"is {l.licenseNumber}; expansions are numbered 0 (the base shop), then 2, 3, 4 …, so this one is {expected}");
            if (l.unlockOnLicense != l.licenseNumber) throw site.Fail("unlockOnLicense", $"must equal the licence number {l.licenseNumber}");
            if (l.items.Length != 0) throw site.Fail("items", "an expansion opens floor space and lists no products");
            CheckLevelAndPrice(site, l, i == 0 ? null : expansions[i - 1], levelCount, first: i == 0);
        }
        return (products, expansions);
    }

    /// <summary>
    /// Holds the rules common to both lists. The caller walks a list from the front, so the
    /// previous licence has already passed when the next one is compared with it. The first entry
    /// has fixed values and returns early, before any comparison.
    /// </summary>
    private static void CheckLevelAndPrice(ContentSite site, LicenseDatumRecord l, LicenseDatumRecord? previous, int levelCount, bool first)
    {
        if (first)
        {
            if (l.requiredLevel != 1) throw site.Fail("requiredLevel", "the first licence is owned from the start: it needs level 1");
            if (l.amountToUnlock != 0) throw site.Fail("amountToUnlock", "the first licence is owned from the start: its price is 0");
            return;
        }
        // Equal levels are refused too: after a licence at level 4 the next needs at least 5.
        if (previous is { } p && l.requiredLevel <= p.requiredLevel)
            throw site.Fail("requiredLevel", $"{l.requiredLevel} must be above the previous licence's {p.requiredLevel}: levels rise in buying order, one licence per level");
        // Together with strictly rising levels this also limits the length of a list: with 10
        // levels it can hold at most 10 licences, the first included.
        if (l.requiredLevel > levelCount)
            throw site.Fail("requiredLevel", $"{l.requiredLevel} is beyond the last level ({levelCount}) of content/{GameContent.LevelsFile}, so it could never be bought");
        if (l.amountToUnlock < 1) throw site.Fail("amountToUnlock", "must cost at least 1 dollar");
    }

    /// <summary>
    /// Checks only what one entry can show by itself: its name, its required fields and the
    /// currency. Numbers, levels and prices are copied as they are, and ReadLicenses judges them
    /// afterwards.
    /// </summary>
    private static LicenseDatumRecord[] ReadList(List<LicenseEntry> entries, string list, bool isProduct)
    {
        const string shown = "content/" + GameContent.LicensesFile;
        var records = new LicenseDatumRecord[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var site = new ContentSite(shown, $"{list}[{i}]");
            string name = Name(site, e.licenseName, "licenseName");
            // From here on errors show the name beside the index, which is possible only once the
            // name has been read.
            site = new ContentSite(shown, $"{list}[{i}] ({name})");
            int number = site.Require(e.licenseNumber, "licenseNumber");
            var currency = site.Require(e.gameCurrencyType, "gameCurrencyType");
            if (currency != GameCurrencyType.Cash) throw site.Fail("gameCurrencyType", "licences are always bought with Cash");
            // A missing list is an error for a product licence but becomes an empty one for an
            // expansion, which must not list products anyway. An empty product list passes here
            // and is refused in ReadLicenses.
            var itemList = e.items ?? (isProduct ? throw site.Fail("items", "is missing") : new List<ItemType>());
            // The icon id comes from the licence number and not from the position: product licence
            // 3 gets license:3 and expansion 2 gets expansion:2.
            records[i] = new LicenseDatumRecord
            {
                licenseName = name,
                licenseNumber = number,
                unlockOnLicense = site.Require(e.unlockOnLicense, "unlockOnLicense"),
                items = itemList.ToArray(),
                icon = new Picture { id = isProduct ? $"license:{number}" : $"expansion:{number}" },
                gameCurrencyType = currency,
                requiredLevel = site.Require(e.requiredLevel, "requiredLevel"),
                amountToUnlock = site.Require(e.amountToUnlock, "amountToUnlock"),
            };
        }
        return records;
    }

    /// <summary>
    /// Résumés and portraits are separate lists whose lengths need not match: one applicant is
    /// enough, but three portraits are required.
    /// </summary>
    public static (CashierDatum[] resumes, Picture[] portraits) ReadCashiers(string folder)
    {
        const string shown = "content/" + GameContent.CashiersFile;
        var file = ContentJson.Read<CashiersFile>(folder, GameContent.CashiersFile);
        var top = new ContentSite(shown, "");
        var resumes = top.Require(file.resumes, "resumes");
        var portraits = top.Require(file.portraits, "portraits");
        if (resumes.Count == 0) throw top.Fail("resumes", "needs at least one applicant");
        // Three applicants stand in line at a time, each with its own portrait and figure.
        if (portraits.Count < 3) throw top.Fail("portraits", $"needs at least 3 (one per applicant in line), has {portraits.Count}");

        var records = new CashierDatum[resumes.Count];
        for (int i = 0; i < resumes.Count; i++)
        {
            var e = resumes[i];
            var site = new ContentSite(shown, $"resumes[{i}]");
            int key = site.Require(e.resumeIndex, "resumeIndex");
            // The applicants rotate through the table by position, and the hiring panel reads the resume at its key's position.
            if (key != i) throw site.Fail("resumeIndex", $"is {key}; resumes are keyed by their position, so this one is {i}");
            string name = Name(site, e.Name, "Name");
            site = new ContentSite(shown, $"resumes[{i}] ({name})");
            float min = ItemContent.Money(site, e.minSalary, "minSalary");
            float max = ItemContent.Money(site, e.MaxSalary, "MaxSalary");
            // Equal salaries are refused, so the range between the two is never empty. Written as
            // a negated comparison, the test would also refuse a NaN.
            if (!(min < max)) throw site.Fail("MaxSalary", $"{ItemContent.F(max)} must be above minSalary {ItemContent.F(min)}");
            records[i] = new CashierDatum { resumeIndex = key, Name = name, minSalary = min, MaxSalary = max };
        }
        var pictures = new Picture[portraits.Count];
        for (int i = 0; i < portraits.Count; i++)
        {
            var p = portraits[i];
            var site = new ContentSite(shown, $"portraits[{i}]");
            // The id is built from the position, so reordering the portraits in the file changes
            // which id each look has.
            pictures[i] = new Picture
            {
                id = $"portrait:{i}",
                portrait = new PortraitLook
                {
                    skin = ItemContent.Colour(site, p.skin, "skin"),
                    hair = ItemContent.Colour(site, p.hair, "hair"),
                    shirt = ItemContent.Colour(site, p.shirt, "shirt"),
                },
            };
        }
        return (records, pictures);
    }

    /// <summary>
    /// Trims before measuring, so outer spaces neither count nor reach the record. A name of 32
    /// characters passes, one of 33 fails, and one made only of spaces fails as empty.
    /// </summary>
    private static string Name(ContentSite site, string? value, string field)
    {
        string v = site.Require(value, field).Trim();
        if (v.Length == 0 || v.Length > MaxNameLength) throw site.Fail(field, $"needs 1 to {MaxNameLength} characters");
        return v;
    }
}
