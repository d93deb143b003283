using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Customers;

/// <summary>
/// Every choice of what a customer buys, drawn from the scene's random source: how many products it means to buy,
/// the order of the racks it visits, which product types it takes at a rack and how many units of each, and what
/// the early steps of the tutorial change about them.
/// </summary>
public sealed class ShoppingPolicy
{
    /// <summary>Products a customer means to buy, and units it takes of each, during the early tutorial.</summary>
    public const int EarlyTutorialUnits = 4;

    private readonly SceneRandom _random;

    public ShoppingPolicy(SceneRandom random) => _random = random;

    /// <summary>
    /// How many products a customer coming in means to buy, from the number of product kinds on the shelves: none
    /// when the shelves are bare; below the checkout limit (possibly none) when they offer that many kinds or more;
    /// else 1 to that number, or <see cref="EarlyTutorialUnits"/> during the early tutorial.
    /// </summary>
    public int BasketSize(int kindsOnShelves, int checkoutItemsLimit, bool earlyTutorial)
    {
        if (kindsOnShelves >= checkoutItemsLimit) return _random.Range(0, checkoutItemsLimit);
        if (kindsOnShelves <= 0) return 0;
        if (earlyTutorial) return EarlyTutorialUnits;
        return _random.Range(1, kindsOnShelves + 1);
    }

    /// <summary>Puts the racks in the order the customer visits them.</summary>
    public void OrderRacks(List<Rack> racks) => _random.Shuffle(racks);

    /// <summary>
    /// The product types to take at a rack, from those it <paramref name="offered"/> that are not in the basket yet:
    /// at least one and, with several to choose from, never all of them; none when everything is in the basket.
    /// </summary>
    public List<ItemType> TypesToTake(IReadOnlyList<ItemType> offered, Func<ItemType, bool> inBasket)
    {
        var pickable = new List<ItemType>();
        foreach (var type in offered)
            if (type != ItemType.None && !inBasket(type) && !pickable.Contains(type)) pickable.Add(type);
        if (pickable.Count == 0) return pickable;
        _random.Shuffle(pickable);
        int take = _random.Range(1, pickable.Count);
        pickable.RemoveRange(take, pickable.Count - take);
        return pickable;
    }

    /// <summary>
    /// Units of one product to take: the customer's wish (<see cref="EarlyTutorialUnits"/> during the early
    /// tutorial), no more than the basket has room for under the checkout limit and no more than the rack holds.
    /// </summary>
    public int UnitsToTake(PickUpPropability wish, int inBasket, int checkoutItemsLimit, int onRack, bool earlyTutorial)
    {
        int units = wish.GetPropability(_random);
        if (earlyTutorial) units = EarlyTutorialUnits;
        if (units + inBasket > checkoutItemsLimit) units = checkoutItemsLimit - inBasket;
        return Math.Clamp(units, 0, Math.Max(0, onRack));
    }
}
