using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// Watches a box in front of and behind the entrance: the gate opens while anyone (the player or a walking figure)
/// is inside it and closes once the box is empty.
/// </summary>
public sealed class GateSensor : Component
{
    public Gate_Controller gate = null!;
    /// <summary>The watched box in world space.</summary>
    public Vector3 center;
    public Vector3 halfExtents = new(1.5f, 1f, 1.5f);

    /// <summary>True while someone is in the box.</summary>
    public bool someoneNear { get; private set; }

    protected override void LateUpdate()
    {
        bool near = AnyoneNear();
        if (near == someoneNear) return;
        someoneNear = near;
        if (near) gate.OpenGate();
        else gate.CloseGate();
    }

    private bool AnyoneNear() =>
        Physics.CheckBox(center, halfExtents, Quaternion.Identity, IsFigureFilter, Physics.AllLayers, includeTriggers: true);

    private static readonly Func<Collider, bool> IsFigureFilter = IsFigure;

    /// <summary>The player's body or anything that walks by navigation (customers, staff).</summary>
    public static bool IsFigure(Collider c) => c is CharacterController || c.GetComponentInParent<NavAgent>() != null;
}
