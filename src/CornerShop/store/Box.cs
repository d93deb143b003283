using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// A delivery box in the shop: a stack of product units in the slots of its box grid, or, for a furniture crate,
/// one rack to unpack. It is picked up, carried, opened and closed, emptied onto shelves, thrown and thrown away.
/// <para>A box holding n units has them in its last n slots; the top of the stack is in slot capacity − n.</para>
/// </summary>
public sealed class Box : Component
{
    public const float PlayerThrowImpulse = 9.5f;
    public const float RestockerThrowImpulse = 11.5f;
    public const float SettleSeconds = 1f;
    public const string OpenTrigger = "BoxOpen";
    public const string CloseTrigger = "BoxClose";

    public BoxDatum boxData;
    public BoxGrid? grid;
    public readonly Stack<PooledItem> items = new();
    public Animator? boxAnimator;
    public Vector3 posOffset = Vector3.Zero;
    public Transform[] MoveToRackPt = Array.Empty<Transform>();
    public Vector3 rackBoyPosOffset = new(0f, 0.9f, 0.45f);
    public Rigidbody body = null!;
    public BoxCollider boxCollider = null!;
    public Interaction Interaction = null!;
    public Transform? ObjectHolder;
    public bool BoxPicked;
    public bool pickedByAI;
    public bool throwYet;
    /// <summary>The lid objects shown closed and open (a box without a lid has neither).</summary>
    public GameObject? closedLid;
    public GameObject? openLid;
    /// <summary>The labels on the sides; a crate's name the rack inside.</summary>
    public TextLabel[] labels = Array.Empty<TextLabel>();

    protected override void Awake()
    {
        ObjectHolder = StoreLinks.ObjectHolder;
    }

    protected override void Start()
    {
        ObjectHolder ??= StoreLinks.ObjectHolder;
    }

    public int capacity => grid?.Capacity ?? 0;

    /// <summary>Whether the box stands open: opened by the player, or a product that ships in an open tray.</summary>
    public bool IsBoxOpenend => boxData.isOpened || boxData.GetBoxOpenStatusByType(boxData.productType);

    // ---- filling ----

    /// <summary>Fills a fresh box from a record: its grid and its units, the first in the last slot.</summary>
    public void SetBox(BoxDatum data)
    {
        boxData = data;
        if (data.isCrate)
        {
            string name = DataManager.Instance?.GetRackPriceRecord(data.racktype).rackName ?? "";
            if (name.Length > 0) foreach (var l in labels) l.text = name.ToUpperInvariant();
        }
        else
        {
            var template = DataManager.Instance?.GetBoxGrid(data.gridType);
            grid = BoxGrid.Create(template?.gridData ?? new BoxGridData { storageGridType = data.gridType, points = Array.Empty<Vector3>() }, GridParent);
            int n = Math.Clamp(data.itemsQuatity, 0, capacity);
            for (int s = capacity - 1; s >= capacity - n; s--)
            {
                var unit = ItemManager.Instance!.GetPooledItem(data.productType);
                unit.itemIndex = s;
                items.Push(unit);
                Attach(unit, s);
            }
            boxData.itemsQuatity = items.Count;
            if (data.isOpened && !BoxDatum.ShipsOpen(data.productType)) boxAnimator?.SetTrigger(OpenTrigger);
        }
        ShowLid(IsBoxOpenend);
    }

    /// <summary>Where the grid sits: the inner floor of the box.</summary>
    public Transform GridParent => transform.Find("Inside") ?? transform;

    // ---- units in and out ----

    /// <summary>Takes the top unit out; an empty handle when the box is empty.</summary>
    public PooledItem GetItem()
    {
        var dm = DataManager.Instance;
        if (items.Count == 1 && dm != null && dm.shopData.GetUserItemPricingData(boxData.productType).salePrice == -1f
            && dm.shopData.tutorialData.state != TutorialState.PlaceItems)
        {
            StoreLinks.PriceSetterGetItemData(boxData.productType);
            if (!pickedByAI) StoreLinks.OpenPriceSetPanel(true);
            else if (dm.shopData.GetUserItemPricingData(boxData.productType).salePrice == -1f)
                dm.shopData.SetUserItemPricingData(boxData.productType, dm.GetItemPricingData(boxData.productType).marketPrice);
            StoreLinks.SetPanelIsNotOpen();
        }
        if (items.Count == 0) return default;
        var unit = items.Pop();
        boxData.itemsQuatity = items.Count;
        if (items.Count == 0 && dm != null && dm.shopData.tutorialData.isTutorialActive) ReportTutorialEmptied(dm.shopData.tutorialData.state);
        return unit;
    }

    public Transform? CheckBoxItem() => items.Count == 0 ? null : items.Peek().itemTransform;

    /// <summary>Puts back a unit just taken out and refused by a shelf: into its slot at once, on the held layer.</summary>
    public void AddItemBackException(PooledItem item)
    {
        if (grid == null || items.Count >= capacity) return;
        items.Push(item);
        int n = items.Count;
        Attach(item, capacity - n);
        item.itemTransform?.gameObject.SetLayerRecursively(StoreLayers.Held);
        boxData.itemsQuatity = n;
    }

    /// <summary>Accepts a unit from a shelf and returns the slot it goes to; null for a full, closed or crate box.</summary>
    public Transform? AddItemBackToBox(PooledItem item)
    {
        if (grid == null || boxData.isCrate || !IsBoxOpenend || items.Count >= capacity) return null;
        if (item.itemType != boxData.productType) return null;
        items.Push(item);
        boxData.itemsQuatity = items.Count;
        return grid.slots[capacity - items.Count];
    }

    /// <summary>Puts a unit at one of the box's exit points, from which it flies to a shelf.</summary>
    public void MovetoExitPt(int index, Transform item)
    {
        if (MoveToRackPt.Length == 0) return;
        int i = ((index % MoveToRackPt.Length) + MoveToRackPt.Length) % MoveToRackPt.Length;
        item.position = MoveToRackPt[i].position;
    }

    public int GetQuantity() => items.Count;

    // ---- lid ----

    public void OpenBox()
    {
        if (boxData.boxType == BoxType.Crate)
        {
            if (BoxManager.instance != null) BoxManager.instance.lastCrateBox = this;
            BoxManager.instance?.DumpBox(this);
            StoreLinks.ShowThrowButton(false);
            RacksManager.instance?.InstantiateNewRack(boxData.racktype);
            return;
        }
        if (boxData.isOpened) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.BoxOpen, HapticType.Light);
        boxAnimator?.SetTrigger(OpenTrigger);
        boxData.isOpened = true;
        ShowLid(true);
    }

    public void CloseBox()
    {
        if (!boxData.isOpened) return;
        SoundsManager.Instance?.PlayPlayerSound(SoundType.BoxClose, HapticType.Light);
        // Stryker disable once Statement : the lid's closing animation is drawn only; ShowLid below sets what the box shows
        boxAnimator?.SetTrigger(CloseTrigger);
        boxData.isOpened = false;
        ShowLid(IsBoxOpenend);
    }

    // ---- carrying and throwing ----

    /// <summary>The player picks the box up: it flies into the hands.</summary>
    public void DoMoveToStack()
    {
        ObjectPicked();
        var holder = ObjectHolder ?? StoreLinks.ObjectHolder;
        if (holder == null) return;
        transform.SetParent(holder, true);
        transform.ScaleTo(Vector3.One, 0.25f);
        Extras.LinearMove(transform, null, posOffset, new Vector3(boxData.xRotation, 0, 0), 0.25f, 0f,
            onComplete: () =>
            {
                if (!BoxPicked) return; // thrown before it arrived
                MakeHeld();
                StoreLinks.ShowThrowButton(true);
            },
            localMove: true, height: 1.5f, ChangestartingRot: true, AllowTORotate: true,
            OnMid: () => { if (BoxPicked) MakeHeld(); }, OnMidcallTime: 0.2f, RotateOnStart: false);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.BoxPicked, HapticType.Light);
    }

    /// <summary>Marks the box as held by the player.</summary>
    public void ObjectPicked()
    {
        BoxPicked = true;
        Interaction?.DisableOutline();
        StoreLinks.SetPlayerObjectPicked(true);
        gameObject.SetLayerRecursively(StoreLayers.Held);
    }

    /// <summary>The player throws the box along the view, raised a little.</summary>
    public void ThrowObject()
    {
        Loose();
        body.AddForce(StoreLinks.ThrowDirection() * PlayerThrowImpulse, ForceMode.Impulse);
        StoreLinks.ReleaseCurrentInteraction();
        AfterThrow();
    }

    /// <summary>The restocker throws the box ahead of itself.</summary>
    public void ThrownByAI()
    {
        gameObject.SetLayerRecursively(StoreLayers.Interactable);
        transform.SetParent(null, true);
        boxCollider.enabled = true;
        body.isKinematic = false;
        body.AddForce(transform.forward * RestockerThrowImpulse, ForceMode.Impulse);
        AfterThrow();
    }

    /// <summary>Puts the box and its contents back on the interactable layer (on its way to the trash).</summary>
    public void DumpBox() => gameObject.SetLayerRecursively(StoreLayers.Interactable);

    public void SetItemInfo()
    {
        var dm = DataManager.Instance;
        var card = UIManager.instance?.ProductInfoHandler;
        if (dm == null || card == null) return;
        if (boxData.isCrate)
        {
            var rack = dm.GetRackPriceRecord(boxData.racktype);
            card.SetProductInfo(true, boxData.racktype, boxData.productType, rack.icon, rack.rackName, 1);
        }
        else
        {
            var item = dm.GetItemPricingData(boxData.productType);
            card.SetProductInfo(false, boxData.racktype, boxData.productType, item.icon, item.itemName, item.packingQuantity);
        }
    }

    public void SaveTransformData() => boxData.transformData = TransformData.FromWorld(transform);

    /// <summary>Makes the box kinematic with its collider off.</summary>
    public void SetNotIntrectable()
    {
        body.isKinematic = true;
        boxCollider.enabled = false;
    }

    /// <summary>The player tapped the box.</summary>
    public void OnTap()
    {
        if (UIManager.instance != null && UIManager.instance.IsPointerOverUIObject()) return;
        if (Interaction != null && Interaction.AllowToInteract) StoreLinks.IntreactedWithSelectedObject();
    }

    // ---- helpers ----

    private void MakeHeld()
    {
        boxCollider.enabled = false;
        body.isKinematic = true;
    }

    private void Loose()
    {
        BoxPicked = false;
        gameObject.SetLayerRecursively(StoreLayers.Interactable);
        transform.SetParent(null, true);
        transform.ScaleTo(Vector3.One, 0.25f);
        Movement_manager.Instance?.Cancel(transform);
        boxCollider.enabled = true;
        body.isKinematic = false;
    }

    private void AfterThrow()
    {
        SoundsManager.Instance?.PlayPlayerSound(SoundType.BoxThrow, HapticType.Light);
        BoxPicked = false;
        throwYet = true;
        StartCoroutine(Settle());
    }

    private IEnumerator Settle()
    {
        yield return new WaitForSeconds(SettleSeconds);
        throwYet = false;
        if (BoxPicked) yield break;
        boxCollider.enabled = true;
        body.isKinematic = false;
    }

    private void Attach(PooledItem unit, int slot)
    {
        if (unit.itemTransform == null || grid == null || slot < 0 || slot >= grid.slots.Length) return;
        unit.itemTransform.SetParent(grid.slots[slot], false);
        unit.itemTransform.localPosition = Vector3.Zero;
        unit.itemTransform.localRotation = Quaternion.Identity;
    }

    private void ShowLid(bool open)
    {
        closedLid?.SetActive(!open);
        openLid?.SetActive(open);
    }

    private static void ReportTutorialEmptied(TutorialState state)
    {
        var t = TutorialHandler.instance;
        if (t == null) return;
        if (state == TutorialState.PlaceItems) t.TutorialEvents(TutorialStates.Completed, TutorialSteps.ItemPlacing);
        else if (state == TutorialState.SetNewStock)
        {
            t.TutorialEvents(TutorialStates.Completed, TutorialSteps.BoxItemPlacing);
            t.TutorialEvents(TutorialStates.Started, TutorialSteps.BoxItemPricing);
        }
        if (state is TutorialState.PlaceItems or TutorialState.SetNewStock) t.ChangetoNextState();
    }
}
