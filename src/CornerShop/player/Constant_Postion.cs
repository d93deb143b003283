using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>Every frame puts the object at <see cref="Source"/>'s forward direction plus <see cref="Pos_Offset"/>.</summary>
public sealed class Constant_Postion : Component
{
    public Transform? Source;
    public Vector3 Pos_Offset;

    protected override void LateUpdate()
    {
        if (Source == null || Source.gameObject.isDestroyed) return;
        transform.position = Source.forward + Pos_Offset;
    }
}
