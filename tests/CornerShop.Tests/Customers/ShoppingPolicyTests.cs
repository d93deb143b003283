/*
 * Checks the random choices of ShoppingPolicy as properties: CsCheck draws seeds and shop
 * situations, a policy is built on a SceneRandom with the drawn seed, and its answer is compared
 * with bounds worked out in the test itself. Basket size, types taken at a rack and units per type
 * are checked separately, with no scene running. Two plain tests add what bounds cannot show: that
 * the choice varies with the seed, and what an absent wish yields.
 */
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CsCheck;

namespace CornerShop.Tests.Customers;

/// <summary>The shopping choices hold their bounds for every seed of the scene's random source.</summary>
public sealed class ShoppingPolicyTests
{
    private const long Iterations = 2000;

    private static readonly ItemType[] Products = Enum.GetValues<ItemType>()
        .Where(t => t is not (ItemType.None or ItemType.Furniture)).ToArray();

    /// <summary>A set of distinct products, in some order.</summary>
    private static readonly Gen<ItemType[]> SomeProducts =
        Gen.Int[0, 12].SelectMany(n => Gen.Shuffle(Products.ToArray(), n)).Select(a => a.ToArray());

    [Fact]
    public void A_basket_is_no_bigger_than_the_kinds_on_offer_and_the_checkout_allows_and_four_in_the_early_tutorial()
    {
        Gen.Select(Gen.Int, Gen.Int[0, 30], Gen.Int[1, 12], Gen.Bool).Sample((seed, kinds, limit, early) =>
        {
            // Kinds at or above the limit take precedence over the early tutorial: with kinds 5
            // and limit 5 the size is 0 to 4 even when early is true.
            int size = new ShoppingPolicy(new SceneRandom(seed)).BasketSize(kinds, limit, early);
            if (kinds == 0) Assert.Equal(0, size);
            else if (kinds >= limit) Assert.InRange(size, 0, limit - 1);
            else if (early) Assert.Equal(ShoppingPolicy.EarlyTutorialUnits, size);
            else Assert.InRange(size, 1, kinds);
        }, iter: Iterations);
    }

    [Fact]
    public void At_a_rack_a_customer_takes_only_stocked_types_not_yet_in_the_basket_at_least_one_and_never_all()
    {
        Gen.Select(Gen.Int, SomeProducts, SomeProducts).Sample((seed, offered, held) =>
        {
            var chosen = new ShoppingPolicy(new SceneRandom(seed)).TypesToTake(offered, held.Contains);
            var pickable = offered.Except(held).ToArray();
            Assert.All(chosen, t => Assert.Contains(t, pickable));
            // Contains alone would let the same type through twice.
            Assert.Equal(chosen.Count, chosen.Distinct().Count());
            // With one pickable type the upper bound is Max(1, 0) = 1, so it may be taken; with
            // four it is 3.
            if (pickable.Length == 0) Assert.Empty(chosen);
            else Assert.InRange(chosen.Count, 1, Math.Max(1, pickable.Length - 1));
        }, iter: Iterations);
    }

    [Fact]
    public void Every_type_on_offer_is_chosen_for_some_seed()
    {
        // Never all at once, yet no type is left out for good: the choice is spread over what is on offer.
        var offered = new[] { ItemType.Bread, ItemType.Salt, ItemType.Milk };
        var seen = new HashSet<ItemType>();
        for (int seed = 0; seed < 200; seed++)
            seen.UnionWith(new ShoppingPolicy(new SceneRandom(seed)).TypesToTake(offered, _ => false));
        Assert.Equal(offered.OrderBy(t => t), seen.OrderBy(t => t));
    }

    [Fact]
    public void Units_taken_keep_to_the_wish_the_room_under_the_checkout_limit_and_the_rack_and_are_four_in_the_early_tutorial()
    {
        var wishes = Gen.Int[1, 12].Array[1, 8];
        Gen.Select(Gen.Int, wishes, Gen.Int[0, 12], Gen.Int[1, 12], Gen.Int[0, 30], Gen.Bool)
            .Sample((seed, wish, inBasket, limit, onRack, early) =>
            {
                int units = new ShoppingPolicy(new SceneRandom(seed)).UnitsToTake(new PickUpPropability(wish), inBasket, limit, onRack, early);
                // inBasket can exceed limit here, so the room is clamped to 0. With limit 6,
                // inBasket 4 and onRack 5, a wish of 7 gives 2 and a wish of 1 gives 1.
                int room = Math.Max(0, limit - inBasket);
                Assert.InRange(units, 0, Math.Min(room, onRack));
                if (early) Assert.Equal(Math.Min(ShoppingPolicy.EarlyTutorialUnits, Math.Min(room, onRack)), units);
                else Assert.Contains(units, wish.Select(w => Math.Min(w, Math.Min(room, onRack))));
            }, iter: Iterations);
    }

    [Fact]
    public void A_customer_given_no_wish_takes_one_unit_of_a_product()
    {
        // default runs no constructor, so the missing wish is tried in both forms.
        foreach (var wish in new[] { default, new PickUpPropability() })
            Assert.Equal(1, new ShoppingPolicy(new SceneRandom(1)).UnitsToTake(wish, inBasket: 0, checkoutItemsLimit: 8, onRack: 5, earlyTutorial: false));
    }
}
