using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>Marks a wall collider; <see cref="IsOutSideCollider"/> walls do not stop a thrown box.</summary>
public sealed class Walls : Component
{
    public bool IsOutSideCollider;
}
