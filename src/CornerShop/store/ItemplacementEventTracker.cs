using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// A press-and-hold button that puts products on a shelf (<see cref="isPlace"/>) or takes them back, one at a time
/// while held. The shop buttons in <see cref="ShopBtn"/> are locked while it is held.
/// </summary>
public sealed class ItemplacementEventTracker
{
    public bool BtnPress;
    public Button[] ShopBtn = Array.Empty<Button>();
    public bool isPlace;
    public Button? button { get; private set; }

    /// <summary>Listens to <paramref name="target"/>'s press, release, pointer exit and showing or hiding.</summary>
    public static ItemplacementEventTracker Attach(Button target, bool isPlace, params Button[] shopButtons)
    {
        var t = new ItemplacementEventTracker { button = target, isPlace = isPlace, ShopBtn = shopButtons };
        target.onPress += t.OnPress;
        target.onRelease += t.OnRelease;
        target.onPointerExit += t.OnRelease;
        target.onActiveChanged += _ => t.OnRelease();
        return t;
    }

    public void OnPress()
    {
        BtnPress = true;
        StoreLinks.StartPlacing(isPlace);
        foreach (var b in ShopBtn) b.interactable = false;
    }

    public void OnRelease()
    {
        BtnPress = false;
        foreach (var b in ShopBtn) b.interactable = true;
    }
}
