using System.Numerics;

namespace CornerShop.World;

/// <summary>
/// Named viewpoints over the shop, for pictures of it (<c>--view NAME</c>): from the street at the entrance, close
/// to the first rack spot, behind the counter, and from the back of the room towards the door.
/// </summary>
public static class ShopViews
{
    private static readonly SortedDictionary<string, (Vector3 eye, Vector3 target)> Known = new(StringComparer.Ordinal)
    {
        ["entrance"] = (new Vector3(ShopLayout.EntranceCenterX - 1.2f, 1.65f, -3.0f), new Vector3(0.6f, 1.1f, 5f)),
        ["rack"] = (ShopLayout.RackSpots[0].position + new Vector3(1.0f, 1.45f, -1.25f), ShopLayout.RackSpots[0].position + new Vector3(-0.1f, 0.85f, 0f)),
        ["counter"] = (ShopLayout.CounterViewPoint, ShopLayout.CounterCustomerPoint + new Vector3(0f, 1.0f, 0f)),
        ["back"] = (new Vector3(-4.6f, 2.6f, 9.4f), new Vector3(1.5f, 0.4f, 1.0f)),
    };

    public static IEnumerable<string> names => Known.Keys;

    public static bool IsKnown(string name) => Known.ContainsKey(name);

    /// <summary>The eye and the point it looks at, of a named view.</summary>
    public static (Vector3 eye, Vector3 target) Get(string name) => Known[name];
}
