using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;
using CsCheck;

namespace CornerShop.Tests.Data;

public class CatalogueTests
{
    [Theory]
    [InlineData(0.125f, 0.12f)]   // exact halves go to the even cent
    [InlineData(0.375f, 0.38f)]
    [InlineData(-0.125f, -0.12f)]
    [InlineData(-0.375f, -0.38f)]
    [InlineData(1.004f, 1.0f)]
    [InlineData(1.006f, 1.01f)]
    [InlineData(-1.004f, -1.0f)]
    [InlineData(-1.006f, -1.01f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1234.5678f, 1234.57f)]
    public void Money_rounds_to_the_cent_with_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, Extension.RoundToDecimalPlaces(value, 2));

    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(-3.5f, 0, -4f)]
    [InlineData(2.4f, 0, 2f)]
    [InlineData(-2.6f, 0, -3f)]
    public void Rounding_to_whole_numbers_follows_the_same_rule(float value, int places, float expected) =>
        Assert.Equal(expected, Extension.RoundToDecimalPlaces(value, places));

    [Fact]
    public void Rounded_amounts_are_the_nearest_whole_cents_and_symmetric_in_sign()
    {
        Gen.Float[-10000f, 10000f].Sample(v =>
        {
            float r = Extension.RoundToDecimalPlaces(v, 2);
            double cents = r * 100.0;
            bool wholeCents = Math.Abs(cents - Math.Round(cents)) < 0.1;
            bool nearest = Math.Abs((double)r - v) <= 0.005 + 1e-3;
            bool symmetric = Extension.RoundToDecimalPlaces(-v, 2) == -r;
            return wholeCents && nearest && symmetric;
        });
    }

    /// <summary>Exact cents: halves to the even cent, nothing for a value that is not a number, amounts past a float's cents kept whole.</summary>
    [Theory]
    [InlineData(0.125f, 12L)]
    [InlineData(0.135f, 14L)]
    [InlineData(-0.125f, -12L)]
    [InlineData(19.99f, 1999L)]
    [InlineData(float.NaN, 0L)]
    [InlineData(float.PositiveInfinity, 0L)]
    [InlineData(float.NegativeInfinity, 0L)]
    [InlineData(1e6f, 100000000L)]
    public void Amounts_turn_into_whole_cents(float dollars, long cents) => Assert.Equal(cents, Money.ToCents(dollars));

    [Fact]
    public void Sums_and_texts_of_exact_amounts_lose_no_cent()
    {
        Assert.Equal(0.3f, Money.Add(0.1f, 0.2f));
        Assert.Equal(-1.25f, Money.Add(1.5f, -2.75f));
        Assert.Equal(123.45f, Money.ToDollars(12345));
        Assert.Equal(-0.05m, Money.ToDecimal(-5));
        Assert.Equal(10000000.37m, Money.ToDecimal(1000000037));
        Assert.Equal("$10000000.37", Money.ToMoneyText(1000000037));
        Assert.Equal("-$12.34", Money.ToMoneyText(-1234));
        Assert.Equal("$0.00", Money.ToMoneyText(0));
        Assert.Equal("$1234.50", Extension.ToMoneyText(1234.5f));
        // Amounts far beyond any wallet saturate with their sign instead of wrapping round.
        Assert.True(Money.ToCents(3e20f) > 0 && Money.ToCents(3e20f) == Money.ToCents(3e30f));
        Assert.True(Money.ToCents(-3e20f) < 0 && Money.ToCents(-3e20f) == Money.ToCents(-3e30f));
    }

    [Theory]
    [InlineData(0.125f, 1, 0.12f)]
    [InlineData(0.375f, 1, 0.38f)]
    [InlineData(0.36f, 6, 2.16f)]
    [InlineData(1.1f, 12, 13.2f)]
    [InlineData(0f, 0, 0f)]
    public void Pack_price_is_unit_price_times_pack_size_rounded(float unit, int pack, float expected) =>
        Assert.Equal(expected, new ItemEconomyDatumRecord { unitPrice = unit, packingQuantity = pack }.PackPrice);

    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(100f, 0f, 100f)]    // exactly on a threshold: still the lower level
    [InlineData(100.5f, 100f, 300f)]
    [InlineData(150f, 100f, 300f)]
    [InlineData(300f, 100f, 300f)]
    [InlineData(301f, 300f, 600f)]
    [InlineData(700f, 600f, 900f)]  // the last entry repeats beyond the table
    [InlineData(1500f, 1200f, 1500f)]
    [InlineData(1501f, 1500f, 1800f)]
    public void Level_bounds_are_running_sums_of_the_table(float xp, float prev, float next)
    {
        var b = UserXps.GetLevelXp(new[] { 100, 200, 300 }, xp);
        Assert.Equal((prev, next), (b.prevLevelXp, b.nextLevelXp));
    }

    [Fact]
    public void An_empty_experience_table_is_refused() =>
        Assert.Throws<ArgumentException>(() => UserXps.GetLevelXp(Array.Empty<int>(), 0f));

    [Theory]
    // A zero entry is a level that spans nothing: the bounds pass over it to the next level with room to fill.
    [InlineData(new[] { 100, 0, 300 }, 100f, 0f, 100f, 3)]
    [InlineData(new[] { 100, 0, 300 }, 100.5f, 100f, 400f, 3)]
    [InlineData(new[] { 100, 0, 300 }, 99f, 0f, 100f, 1)]
    [InlineData(new[] { 0, 50 }, 0f, 0f, 50f, 2)]
    // A zero last entry, repeating past the table, ends the walk instead of looping for ever.
    [InlineData(new[] { 10, 0 }, 15f, 10f, 10f, 2)]
    // The level reached: the next one begins on its threshold, and the table's length is the last level.
    [InlineData(new[] { 100, 200, 300 }, 0f, 0f, 100f, 1)]
    [InlineData(new[] { 100, 200, 300 }, 100f, 0f, 100f, 2)]
    [InlineData(new[] { 100, 200, 300 }, 299f, 100f, 300f, 2)]
    [InlineData(new[] { 100, 200, 300 }, 300f, 100f, 300f, 3)]
    [InlineData(new[] { 100, 200, 300 }, 5000f, 4800f, 5100f, 3)]
    public void Zero_steps_are_passed_and_the_level_reached_stops_at_the_last(int[] table, float xp, float prev, float next, int level)
    {
        var b = UserXps.GetLevelXp(table, xp);
        Assert.Equal((prev, next, level), (b.prevLevelXp, b.nextLevelXp, UserXps.LevelAt(table, xp)));
    }

    [Fact]
    public void Lookups_that_find_nothing_return_the_empty_record()
    {
        using var host = new GameHost(s => DataSetup.Build(s));
        var dm = DataManager.Instance!;

        var none = dm.GetItemPricingData(ItemType.None);
        Assert.Equal((ItemType.None, 0f, 0, 0f, ""), (none.itemType, none.unitPrice, none.packingQuantity, none.PackPrice, none.itemName));
        Assert.Equal(ItemType.None, dm.GetItemPricingData(ItemType.Furniture).itemType);
        Assert.Equal(ItemType.None, dm.GetItemPricingData((ItemType)999).itemType);

        var noLicence = dm.GetProductLicenseData(-1);
        Assert.Equal((0, 0, 0), (noLicence.licenseNumber, noLicence.requiredLevel, noLicence.items.Length));
        Assert.Equal(0, dm.GetExpansionLicenseData(1).requiredLevel);    // expansion 1 does not exist: the base shop is 0
        Assert.Equal("", dm.GetCashierData(99).Name);
        Assert.Equal((0, ""), (dm.GetRackPriceRecord(RackType.none).amountToUnlock, dm.GetRackPriceRecord(RackType.none).rackName));
        Assert.Null(dm.GetShelfGrid(ShelfGridType.None));
        Assert.Null(dm.GetBoxGrid(BoxGridType.None));

        var licences = dm.GetPricingData().productLicensesData;
        var pastEnd = licences.GetRecordAtIndex(licences.records.Length);
        Assert.Equal((0, ""), (pastEnd.licenseNumber, pastEnd.licenseName));
        Assert.Equal(1, licences.GetRecordAtIndex(0).licenseNumber);
    }

    [Fact]
    public void Lookups_find_the_catalogue_records_and_grid_templates()
    {
        using var host = new GameHost(s => DataSetup.Build(s));
        var dm = DataManager.Instance!;
        var bread = dm.GetItemPricingData(ItemType.Bread);
        Assert.Equal(bread.itemName, dm.GetPricingData().itemsData.GetItemData(ItemType.Bread).itemName);
        Assert.Equal(2.16f, bread.PackPrice);   // the cheapest first order, which the tutorial's own cash check expects
        Assert.Equal(StorageItemCategory.Dry, bread.categoryType);
        Assert.Equal("Everyday Basics", dm.GetProductLicenseData(1).licenseName);
        Assert.Equal(2, dm.GetExpansionLicenseData(2).licenseNumber);
        Assert.Equal(0, dm.GetCashierData(0).resumeIndex);

        var shelf = dm.GetShelfGrid(bread.shelfGridType)!;
        Assert.Equal(bread.shelfGridType, shelf.gridData.storageGridType);
        // A live copy of a template has one slot object per point, at the point.
        var holder = new GameObject("holder");
        var live = ShelfGrid.Create(shelf.gridData, holder.transform);
        Assert.Equal(shelf.Capacity, live.slots.Length);
        Assert.Equal(shelf.gridData.points[3], live.slots[3].localPosition);
        Assert.Same(holder.transform, live.transform.parent);
    }

    [Fact]
    public void Sale_prices_read_and_write_the_first_entry_of_a_product()
    {
        var data = ShopData.Empty();
        data.userItemsPricingData = new[]
        {
            new UserItemPricingData { type = ItemType.Milk, salePrice = 1.5f },
            new UserItemPricingData { type = ItemType.Milk, salePrice = 9f },
        };
        data.SetUserItemPricingData(ItemType.Milk, 2.25f);
        data.SetUserEnergyData(ItemType.Milk, 3);
        Assert.Equal((2.25f, 3), (data.GetUserItemPricingData(ItemType.Milk).salePrice, data.GetUserItemPricingData(ItemType.Milk).powerConsumed));
        Assert.Equal(9f, data.userItemsPricingData[1].salePrice);

        data.SetUserItemPricingData(ItemType.Bread, 5f);   // no entry: nothing happens
        var missing = data.GetUserItemPricingData(ItemType.Bread);
        Assert.Equal((ItemType.None, -1f, 0), (missing.type, missing.salePrice, missing.powerConsumed));
    }

    [Fact]
    public void Produce_boxes_stand_open_unless_they_are_crates()
    {
        var cardboard = new BoxDatum { boxType = BoxType.CardBoard };
        var crate = new BoxDatum { boxType = BoxType.Crate };
        Assert.True(cardboard.GetBoxOpenStatusByType(ItemType.Apple));
        Assert.False(crate.GetBoxOpenStatusByType(ItemType.Apple));
        Assert.False(cardboard.GetBoxOpenStatusByType(ItemType.Milk));
        Assert.True(cardboard.GetBoxOpenStatusByType(ItemType.None));
    }
}
