/*
 * Switches an object between held and free. Held means a kinematic body, a disabled collider and,
 * when there is one, the holder as parent; DoMoveToStack gets there through ObjectPicked, and
 * ThrowObject undoes it.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>A loose furniture item the player can pick up, carry and throw.</summary>
public sealed class Racks : Component
{
    public const float ThrowImpulse = 7.8f;

    public Rigidbody body = null!;
    public Collider itemCollider = null!;
    public Transform? Parent;
    public Interaction? Interaction;
    public Transform? ObjectHolder;

    protected override void Awake()
    {
        // Remembered before a pickup changes the parent, so a throw can put the item back under
        // it.
        Parent = transform.parent;
        Interaction ??= GetComponent<Interaction>();
        ObjectHolder = StoreLinks.ObjectHolder;
    }

    public void DoMoveToStack()
    {
        // Asks again in case no holder existed at Awake; without one the item still becomes held,
        // but is not moved.
        var holder = ObjectHolder ?? StoreLinks.ObjectHolder;
        if (holder != null)
        {
            transform.SetParent(holder, true);
            // The throw button waits for this move to end.
            Extras.LinearMove(transform, null, Vector3.Zero, new Vector3(0, 180, 0), 0.25f, 0f,
                onComplete: () => StoreLinks.ShowThrowButton(true), localMove: true, height: 0f,
                ChangestartingRot: true, AllowTORotate: true, OnMid: null, OnMidcallTime: 0.15f, RotateOnStart: false);
        }
        ObjectPicked();
    }

    public void ThrowObject()
    {
        transform.SetParent(Parent, true);
        // Must come before AddForce, since a kinematic body ignores forces.
        body.isKinematic = false;
        itemCollider.enabled = true;
        body.AddForce(StoreLinks.ThrowDirection() * ThrowImpulse, ForceMode.Impulse);
        StoreLinks.SetPlayerObjectPicked(false);
    }

    public void ObjectPicked()
    {
        Interaction?.DisableOutline();
        body.isKinematic = true;
        StoreLinks.SetPlayerObjectPicked(true);
        itemCollider.enabled = false;
    }

    public void OnTap()
    {
        // A tap that lands on the UI must not also reach the item behind it.
        if (UIManager.instance != null && UIManager.instance.IsPointerOverUIObject()) return;
        if (Interaction != null && Interaction.AllowToInteract) StoreLinks.IntreactedWithSelectedObject();
    }
}
