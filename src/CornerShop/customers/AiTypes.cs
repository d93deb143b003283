using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>What a walking figure is doing.</summary>
public enum AiCurrAction
{
    Stroller = 0,
    GoingtoShop = 1,
    EnteredInShop = 2,
    VisitingRack = 3,
    ItemsPickUpCompleted = 4,
    MovingToQueue = 5,
    CheckOut = 6,
    HideOut = 7,
}

/// <summary>The body animation of a figure; <c>Rack1</c> to <c>Rack4</c> reach to shelf heights 0 to 3.</summary>
public enum AnimationState
{
    Idle = 0,
    Walk = 1,
    Rack1 = 2,
    Rack2 = 3,
    Rack3 = 4,
    Rack4 = 5,
    payment = 6,
    HandReturn = 7,
    CollectCash = 8,
    Hurrah = 9,
    No = 10,
}

public enum CustomerGender
{
    Male = 0,
    Female = 1,
}

/// <summary>Where a figure enters the world and where it walks to disappear.</summary>
public struct CustomerPoints
{
    public Transform? spawn;
    public Transform? HideOut;

    public CustomerPoints(Transform? spawn, Transform? hideOut)
    {
        this.spawn = spawn;
        HideOut = hideOut;
    }
}

/// <summary>How many units of one product a customer wants: one entry drawn at random (repeats weigh more).</summary>
public struct PickUpPropability
{
    public int[] propabiliyArr;

    public PickUpPropability(params int[] values) => propabiliyArr = values;

    public readonly int GetPropability(SceneRandom random) =>
        propabiliyArr == null || propabiliyArr.Length == 0 ? 1 : propabiliyArr[random.Range(0, propabiliyArr.Length)];
}
