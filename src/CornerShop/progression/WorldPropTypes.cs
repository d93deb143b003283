using CornerShop.Data;

namespace CornerShop.Progression;

/// <summary>The kinds of world bonus.</summary>
public enum WorldPropType
{
    Energy = 0,
    Cash = 1,
    ItemBox = 2,
}

/// <summary>One kind of world bonus: its offer texts and picture, how long it is out, and its pool of objects.</summary>
public sealed class SpawingData
{
    public string PropName = "";
    public string Statement = "";
    public string SecondStatemant = "";
    public Picture? Icon;
    /// <summary>Seconds an object stays offered.</summary>
    public float DisplayTime = 30f;
    /// <summary>Seconds of pause before the next object when one was already out.</summary>
    public float ShowAfterTimer = 20f;
    /// <summary>Makes one bonus object of this kind.</summary>
    public Func<RewardedBtn>? template;
    public readonly List<RewardedBtn> rewardeds = new();
    public bool ObjCreated;
    public WorldPropType type;
}
