using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>Marks the object that holds the placed racks.</summary>
public sealed class RackContainer : Component
{
}
