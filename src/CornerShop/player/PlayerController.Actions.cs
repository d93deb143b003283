using CornerShop.Engine;

namespace CornerShop.Player;

public sealed partial class PlayerController
{
    /// <summary>The targeting pass: what the view is aimed at, lit, with its buttons and prompts.</summary>
    public void RaycastForIntreaction() { }

    /// <summary>The interact action (pick up, use, dump).</summary>
    public void IntreactedWithSelectedObject() { }

    /// <summary>The throw action; also leaves the counter.</summary>
    public void DeInteractedPickedObject() { }

    public void ItemPlaceBtnPress() { }
    public void ItemRemoveBtnPress() { }
    public System.Collections.IEnumerator ItemPlaceBtnPressCour() { yield break; }
    public System.Collections.IEnumerator ItemRemoveBtnPressCour() { yield break; }

    public void OpenBox() { }
    public void CloseBox() { }
    public void OpenCrate() { }

    public void ActiveRackFill() { }
    public void IntreactionWithFilllCompleted() { }
    public void PlaceRack() { }
    public void CancelRackPlacement() { }
    public void RotateRack(bool isRight) { }
    public void SellRack() { }

    public void NullCurrentIntreaction() { ObjectPicked = false; }

    /// <summary>True when the rack being aimed at (or held) has customers at it.</summary>
    public bool NewRackHasCustomers() => false;
}
