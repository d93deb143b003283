namespace CornerShop.Data;

// The live world that a save gathers. The racks manager, the box manager and the order system each register
// themselves on DataManager (racksSource, boxesSource, ordersSource) when they start. A kind with no source
// registered keeps the records it was loaded with, so a save never drops what no live system owns yet.

/// <summary>The placed racks, in the racks manager's order.</summary>
public interface IRacksSaveSource
{
    int liveRackCount { get; }

    /// <summary>For each rack in order: let it write its pose into its record, then append a copy of the record.</summary>
    void AppendRacks(List<RackDatum> racksData);
}

/// <summary>The boxes lying in the world, in the box manager's order.</summary>
public interface IBoxesSaveSource
{
    int liveBoxCount { get; }

    /// <summary>For each box in order: let it write its pose into its record, then append a copy of the record.</summary>
    void AppendBoxes(List<BoxDatum> boxesData);
}

/// <summary>The stock orders on their way, in order of placing.</summary>
public interface IOrdersSaveSource
{
    int liveOrderCount { get; }

    /// <summary>Writes the running countdown's remaining seconds into the head of the queue.</summary>
    void SaveCurrentOrderStatus();

    /// <summary>Appends a copy of each queued order, in order.</summary>
    void AppendOrders(List<OrderDatum> orderData);

    /// <summary>Empties the live queue (it is rebuilt from the saved orders when the game resumes).</summary>
    void ClearOrder();
}
