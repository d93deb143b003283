using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>
/// The sell panel for a carried rack: offers 60 percent of the rack's catalogue price and, on confirmation, pays it
/// into the wallet and takes the rack out of the shop for good. Closing without selling leaves the rack carried.
/// </summary>
public sealed class SellRackHandler : Component
{
    public const float SellShare = 0.6f;

    public Text? priceText;
    public Widget? panel;
    public float price;
    public Rack? currRack;

    /// <summary>The offer for a catalogue price: 60 percent of it, as a float product.</summary>
    public static float OfferFor(int amountToUnlock) => amountToUnlock * SellShare;


    protected override void Start()
    {
        if (UIManager.instance != null) UIManager.instance.sellrackHandler ??= this;
    }

    public bool isOpen => panel is { activeSelf: true };

    /// <summary>Offers the carried rack: 60 percent of its catalogue price; the placement buttons go while the panel is up.</summary>
    public void SellRack(Rack rack)
    {
        currRack = rack;
        int amount = DataManager.Instance?.GetRackPriceRecord(rack.rackData.type).amountToUnlock ?? 0;
        price = OfferFor(amount);
        if (priceText != null) priceText.text = Extension.ToMoneyText(price);
        UIManager.instance?.gameplayPanel?.ActivePlacementBtn(false);
        panel?.SetActive(true);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
    }

    /// <summary>Sells the rack on offer: it leaves the shop for good and its price goes into the wallet.</summary>
    public void OnCLickSell()
    {
        var rack = currRack;
        if (rack == null || !isOpen) return;
        currRack = null;
        rack.gameObject.SetActive(false);
        UIManager.instance?.cashAndPowerInfo.AddCash(price);
        RacksManager.instance?.RemoveRack(rack);
        // The floor where the rack stood is walkable again.
        StoreLinks.ScanPath();
        PlayerController.Instance?.NullCurrentIntreaction();
        if (PlayerController.Instance != null && PlayerController.Instance.NewBoxedOpenedRack == rack)
            PlayerController.Instance.NewBoxedOpenedRack = null;
        UIManager.instance?.gameplayPanel?.ActivePlacementBtn(false);
        ClosePanel(false);
    }

    public void ClosePanel(bool fromPanel)
    {
        UIManager.instance?.gameplayPanel?.ActivePlacementBtn(fromPanel);
        panel?.SetActive(false);
        UIManager.instance?.gameplayPanel?.ShowPanel(true);
        AdsManager.Instance?.PlayInterstitialAd(AdCallLocation.InterIdle);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
    }
}
