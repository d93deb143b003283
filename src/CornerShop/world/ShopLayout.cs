using System.Numerics;

namespace CornerShop.World;

/// <summary>
/// The measurements of the shop and its street, in metres, in one place. World axes: x to the right as seen
/// when walking in from the street, y up, z into the shop. The sales floor is the rectangle from
/// (<see cref="InteriorMinX"/>, <see cref="InteriorMinZ"/>) to (<see cref="InteriorMaxX"/>,
/// <see cref="InteriorMaxZ"/>) with its floor at y = 0; walls stand outside it. The street runs along the front
/// (negative z), a side street along the right (x beyond the right wall), and deliveries come in through the
/// gate in the right wall into the back area.
/// <code>
///        z=10 ┌────────── back wall ───────────┐
///             │ trash        ░ back area ░     │
///             │           ░ drop points ░   gate (right wall, z 7.6–9.8)
///             │   ┃      ┃  rack 3 / rack 4    │
///   wall rack │   ┃      ┃  rack 1 / rack 2    │
///             │                     [counter]  │
///         z=0 └──────┤ entrance ├─────────────┘  x = −6 … 6
///             pavement, then the street (z &lt; 0)
/// </code>
/// </summary>
public static class ShopLayout
{
    // ---- the room ----
    public const float InteriorMinX = -6f;
    public const float InteriorMaxX = 6f;
    public const float InteriorMinZ = 0f;
    public const float InteriorMaxZ = 10f;
    public const float WallHeight = 3.2f;
    public const float WallThickness = 0.2f;
    public const float FloorThickness = 0.2f;
    public static float InteriorWidth => InteriorMaxX - InteriorMinX;
    public static float InteriorDepth => InteriorMaxZ - InteriorMinZ;

    /// <summary>The layer of walls, counter and racks: what people walk around.</summary>
    public const int ObstacleLayer = 10;

    // ---- openings ----
    /// <summary>The entrance in the front wall (z = 0): centre x, width and height of the opening.</summary>
    public const float EntranceCenterX = 0f;
    public const float EntranceWidth = 2.4f;
    public const float EntranceHeight = 2.5f;
    /// <summary>Where the two sliding doors rest closed (their centres, x) and open; each door is half the entrance wide.</summary>
    public const float DoorClosedOffsetX = EntranceWidth / 4f;
    public const float DoorOpenOffsetX = EntranceWidth * 0.75f + 0.05f;

    /// <summary>The delivery gate in the right wall (x = <see cref="InteriorMaxX"/>): z range and height.</summary>
    public const float GateMinZ = 7.6f;
    public const float GateMaxZ = 9.8f;
    public const float GateHeight = 2.7f;

    // ---- inside ----
    /// <summary>The checkout counter: a block along z to the right of the entrance.</summary>
    public static readonly Vector3 CounterCenter = new(3.6f, 0.5f, 2.6f);
    public static readonly Vector3 CounterSize = new(0.9f, 1.0f, 2.6f);
    /// <summary>Where the one serving stands (behind the counter, facing the shop: −x).</summary>
    public static readonly Vector3 CashierPoint = new(4.9f, 0f, 2.6f);
    public const float CashierFacingYaw = 270f;
    /// <summary>The counter view: the eye above and a little behind the cashier's spot, tilted down just enough to
    /// take in the whole counter top and still show the face of the customer across it.</summary>
    public static readonly Vector3 CounterViewPoint = CashierPoint + new Vector3(0.35f, 1.75f, 0f);
    public const float CounterViewPitch = 17f;
    /// <summary>Where the customer being served stands, and the first queue place behind it (the queue runs along +z).</summary>
    public static readonly Vector3 CounterCustomerPoint = new(2.45f, 0f, 2.6f);
    public static readonly Vector3 QueueStart = new(2.45f, 0f, 3.7f);
    public const float QueueSpacing = 0.9f;

    /// <summary>On the counter top (y is the top's height): the card machine.</summary>
    public static readonly Vector3 CardMachinePoint = new(3.8f, 1.0f, 2.25f);

    /// <summary>
    /// The places on the counter top where a basket is laid out, in the order they fill: a block of three by three
    /// between the scanner and the drawer's notes, then three on the customer's side in front of the scanner. Columns
    /// are 24 cm apart and rows 20 cm, so the bulkiest product (23 by 18 cm) keeps clear of its neighbours, the card
    /// machine, the scanner, the drawer and the bag.
    /// </summary>
    public static readonly Vector3[] CheckoutGrid =
    {
        new(3.25f, 1.0f, 2.66f), new(3.49f, 1.0f, 2.66f), new(3.73f, 1.0f, 2.66f),
        new(3.25f, 1.0f, 2.86f), new(3.49f, 1.0f, 2.86f), new(3.73f, 1.0f, 2.86f),
        new(3.25f, 1.0f, 3.06f), new(3.49f, 1.0f, 3.06f), new(3.73f, 1.0f, 3.06f),
        new(3.25f, 1.0f, 2.42f), new(3.25f, 1.0f, 2.22f), new(3.25f, 1.0f, 2.02f),
    };

    /// <summary>Where the customer's bag stands while it is served: the customer's side, clear of the laptop.</summary>
    public static readonly Vector3 BagPoint = new(3.26f, 1.0f, 3.62f);

    /// <summary>
    /// Spots for racks on the sales floor: centre on the floor and heading (degrees about y). Two rows of two run
    /// from front to back, so the aisles open towards the entrance: 1.5 m between the wall shelf and the first row,
    /// 2.2 m between the rows, 2.3 m from the second row to the queue lane in front of the counter.
    /// </summary>
    public static readonly (Vector3 position, float yaw)[] RackSpots =
    {
        (new Vector3(-3.3f, 0f, 4.0f), 90f),
        (new Vector3(-0.3f, 0f, 4.0f), 90f),
        (new Vector3(-3.3f, 0f, 6.6f), 90f),
        (new Vector3(-0.3f, 0f, 6.6f), 90f),
    };

    /// <summary>A placeholder rack's size in its own axes: length (x), height (y) and depth (z).</summary>
    public static readonly Vector3 RackSize = new(2.4f, 1.7f, 0.8f);

    /// <summary>The long shelf along the left wall.</summary>
    public static readonly Vector3 WallRackCenter = new(-5.6f, 0f, 4.6f);
    public static readonly Vector3 WallRackSize = new(0.7f, 1.9f, 6.0f);

    /// <summary>The back area where deliveries are put down, as a floor rectangle (min x, min z, max x, max z).</summary>
    public static readonly Vector4 BackArea = new(1.6f, 8.3f, 5.9f, 9.9f);
    public static readonly Vector3[] DropPoints =
    {
        new(2.6f, 0f, 9.1f), new(3.6f, 0f, 9.1f), new(4.6f, 0f, 9.1f),
        new(2.6f, 0f, 8.6f), new(3.6f, 0f, 8.6f), new(4.6f, 0f, 8.6f),
    };
    /// <summary>The trash point: a bin in the back left corner.</summary>
    public static readonly Vector3 TrashPoint = new(-5.3f, 0f, 9.3f);

    /// <summary>Where the player starts: just inside the entrance, facing into the shop.</summary>
    public static readonly Vector3 PlayerStart = new(1.5f, 0f, 0.8f);
    public const float PlayerStartYaw = -6f;

    // ---- outside ----
    /// <summary>The pavement in front of the shop runs from the front wall out to this z.</summary>
    public const float PavementFrontZ = -3.5f;
    /// <summary>The far edge of the street in front (z).</summary>
    public const float StreetFarZ = -11f;
    /// <summary>The side pavement runs from the right wall's outer face to this x; the side street beyond it to <see cref="SideStreetFarX"/>.</summary>
    public const float SidePavementX = 9f;
    public const float SideStreetFarX = 15f;
    /// <summary>The walkable outdoor area ends at these limits (invisible walls).</summary>
    public static readonly Vector4 OutdoorLimits = new(-14f, -14f, 18f, 14f);
    /// <summary>Points along the pavement where passers-by walk (x, z at y = 0).</summary>
    public static readonly Vector3[] StreetPoints =
    {
        new(-12f, 0f, -1.8f), new(-6f, 0f, -1.8f), new(0f, 0f, -1.8f), new(6f, 0f, -1.8f), new(7.6f, 0f, -1.8f),
        new(7.6f, 0f, 4f), new(7.6f, 0f, 10f),
    };
    /// <summary>The point in front of the entrance where customers decide whether to come in.</summary>
    public static readonly Vector3 EntrancePoint = new(EntranceCenterX, 0f, -1.0f);
}
