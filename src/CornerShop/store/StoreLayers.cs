namespace CornerShop.Store;

/// <summary>The engine layers the shop's objects live on.</summary>
public static class StoreLayers
{
    /// <summary>Products standing on shelves.</summary>
    public const int Default = 0;
    /// <summary>The engine's layer that rays ignore.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Objects in the world the player can aim at and use.</summary>
    public const int Interactable = 8;
    /// <summary>A placed rack's obstacle object, seen by the walkable-area scan.</summary>
    public const int Obstacle = 10;
    /// <summary>Whatever the player holds.</summary>
    public const int Held = 19;
}
