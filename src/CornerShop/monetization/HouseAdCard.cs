/*
 * Shows one full-screen card and one banner at a time, kept in the separate slots `current` and
 * `currentBanner`. `Build` creates the widgets and the component once; after that `HouseAd`
 * forwards its show, hide, reposition and destroy calls here. A card runs from `Show` through the
 * countdown in `Update` to `Close`, and `Refresh` derives the countdown text and button state from
 * the fields. The advert's own callbacks report progress: opened and paid from `Show`, the reward
 * from `Update`, closed from `Close`.
 */
using System.Globalization;
using System.Numerics;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Monetization;

/// <summary>
/// Draws the house network's adverts: a full-screen card with a countdown and a close button (Enter), and a
/// banner strip. While a card is up the game is held and the mouse is free; closing it gives both back. A
/// rewarded card earns its reward when the countdown ends; closing it earlier gives no reward. An interstitial
/// card can be closed once its countdown ends.
/// </summary>
public sealed class HouseAdCard : Component
{
    /// <summary>Drawing order: above every panel and the prompt line.</summary>
    public const int SortOrder = 400;

    /// <summary>
    /// The widget fields are filled in by `Build` and must be set before `Awake`, which already
    /// uses three of them.
    /// </summary>
    public Canvas canvas = null!;
    public Widget overlay = null!;
    public Image band = null!;
    public Text tag = null!, title = null!, body = null!, countdown = null!;
    public Button closeButton = null!;
    public Image banner = null!;
    public Text bannerText = null!;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public HouseAdNetwork.HouseAd? current { get; private set; }
    /// <summary>
    /// Stays set while the banner is hidden, so a hidden banner can still be moved; `ShowBanner`
    /// replaces it and `Forget` clears it.
    /// </summary>
    public HouseAdNetwork.HouseAd? currentBanner { get; private set; }
    /// <summary>Real seconds left on the current card's countdown.</summary>
    public float secondsLeft { get; private set; }
    /// <summary>
    /// Keeps its value after the card closes, until the next `Show` resets it.
    /// </summary>
    public bool rewardEarned { get; private set; }

    /// <summary>
    /// Cursor state from before the card opened, put back by `Close`.
    /// </summary>
    private bool _cursorWasLocked;

    protected override void Awake()
    {
        overlay.SetActive(false);
        banner.SetActive(false);
        closeButton.onClick += Close;
    }

    public void Show(HouseAdNetwork.HouseAd ad)
    {
        // A second advert is dropped while a card is up, and none of its callbacks run. This also
        // stops the saved cursor state from being overwritten with the unlocked one.
        if (current != null) return;
        current = ad;
        rewardEarned = false;
        secondsLeft = ad.seconds;
        band.color = Color.Hex(ad.creative.color);
        tag.text = ad.kind == AdType.Rewarded ? "REWARDED  ·  SHOP TIP" : "ADVERT  ·  SHOP TIP";
        title.text = ad.creative.title;
        body.text = ad.creative.body;
        overlay.SetActive(true);
        Refresh();
        _cursorWasLocked = scene.input.cursorLocked;
        scene.input.cursorLocked = false;
        // Callbacks come last, so listeners find the card drawn, the mouse free and the pause
        // already requested.
        AdsManager.Instance?.PauseGameForAd();
        ad.opened?.Invoke();
        // A house impression earns nothing, so it reports zero revenue, but listeners of `paid`
        // still hear of it.
        ad.paid?.Invoke(0, "USD");
    }

    protected override void Update()
    {
        if (current == null) return;
        if (secondsLeft > 0f)
        {
            // Unscaled time keeps the countdown running while the game's time scale is stopped.
            // Clamping makes the last step land on exactly 0, which the equality test below relies
            // on; the outer check then keeps the reward from being given twice.
            secondsLeft = MathF.Max(0f, secondsLeft - Time.unscaledDeltaTime);
            if (secondsLeft == 0f && current.kind == AdType.Rewarded)
            {
                rewardEarned = true;
                current.earnedReward?.Invoke();
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        // Needed because an `earnedReward` listener may close the card before `Update` reaches its
        // call to this method.
        if (current == null) return;
        // Rounds up, so 4.2 s left reads "5" and "1" stays until the countdown really ends.
        int left = (int)MathF.Ceiling(secondsLeft);
        string s = left.ToString(CultureInfo.InvariantCulture);
        bool rewarded = current.kind == AdType.Rewarded;
        if (rewarded)
        {
            countdown.text = rewardEarned ? "Reward earned!" : $"Reward in {s} s";
            closeButton.SetLabel(rewardEarned ? "COLLECT REWARD" : "SKIP (NO REWARD)");
            closeButton.SetActive(true);
        }
        else
        {
            countdown.text = secondsLeft > 0f ? $"You can close this in {s} s" : "";
            closeButton.SetLabel("CLOSE");
            // An interstitial's button appears only at zero, whereas a rewarded card can be
            // skipped at any moment.
            closeButton.SetActive(secondsLeft <= 0f);
        }
    }

    /// <summary>Closes the card on screen (the close button).</summary>
    public void Close()
    {
        var ad = current;
        if (ad == null) return;
        // Repeats the button's rule for callers that reach `Close` directly.
        if (ad.kind != AdType.Rewarded && secondsLeft > 0f) return;
        // The slot is emptied and the cursor and time scale restored before `closed` runs, so a
        // listener may show the next card at once and that card saves the right cursor state.
        current = null;
        overlay.SetActive(false);
        scene.input.cursorLocked = _cursorWasLocked;
        AdsManager.Instance?.RestoreTimeScale();
        ad.closed?.Invoke();
    }

    public void ShowBanner(HouseAdNetwork.HouseAd ad)
    {
        currentBanner = ad;
        bannerText.text = ad.creative.title;
        banner.color = Color.Hex(ad.creative.color);
        // Must follow the assignment of `currentBanner`, since `PlaceBanner` ignores other
        // adverts. It applies a position chosen before the banner was shown.
        PlaceBanner(ad);
        banner.SetActive(true);
    }

    public void HideBanner(HouseAdNetwork.HouseAd ad)
    {
        // A late call from a replaced banner must not hide its successor.
        if (currentBanner != ad) return;
        banner.SetActive(false);
    }

    /// <summary>Moves the banner strip to the advert's position (top right sits below the wallet).</summary>
    public void PlaceBanner(HouseAdNetwork.HouseAd ad)
    {
        if (currentBanner != ad) return;
        // Anchors run from 0 at the left or top to 1 at the right or bottom, so offsets from the
        // right or bottom edge are negative to point inwards. `Bottom`, an advert's initial
        // position, takes the default arm.
        var size = new Vector2(600, 90);
        (Vector2 anchor, Vector2 offset) = ad.position switch
        {
            BannerPosition.Top => (new Vector2(0.5f, 0), new Vector2(0, 24)),
            BannerPosition.TopLeft => (new Vector2(0, 0), new Vector2(28, 240)),
            BannerPosition.TopRight => (new Vector2(1, 0), new Vector2(-28, 214)),
            BannerPosition.BottomLeft => (new Vector2(0, 1), new Vector2(28, -24)),
            BannerPosition.BottomRight => (new Vector2(1, 1), new Vector2(-28, -24)),
            BannerPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
            _ => (new Vector2(0.5f, 1), new Vector2(0, -24)),
        };
        banner.Place(anchor, offset, size);
    }

    /// <summary>A destroyed advert leaves the screen.</summary>
    public void Forget(HouseAdNetwork.HouseAd ad)
    {
        // Destroying an older banner leaves the newer one on screen.
        if (currentBanner == ad)
        {
            banner.SetActive(false);
            currentBanner = null;
        }
    }

    /// <summary>Builds the card and the banner strip on a canvas of their own.</summary>
    public static HouseAdCard Build(Transform parent)
    {
        // Created inactive and switched on only at the end, once every widget is assigned, because
        // `Awake` hides the overlay and banner and hooks the button.
        var go = new GameObject("HouseAds", parent, active: false);
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = canvas.ui.root;

        var overlay = root.Add(new Image("AdOverlay") { color = Color.Rgba(8, 10, 14, 225), raycastTarget = true });
        overlay.Stretch();
        var card = UiKit.Panel(overlay, "AdCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120, 660), UiKit.PanelLight, 28f, blocksPointer: true);
        var band = UiKit.Panel(card, "AdBand", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1120, 230), UiKit.CashGreen, 28f);
        // The pivot matches the anchor, so the band hangs from the card's top edge. It fills 230
        // of the card's 660 units; the body spans 270 to 490, and the countdown 530 to 620.
        band.pivot = new Vector2(0.5f, 0);
        var tag = UiKit.Label(band, "AdTag", "", 26, Color.Rgba(255, 255, 255, 220), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(48, 28), new Vector2(1000, 40), bold: true);
        tag.pivot = new Vector2(0, 0);
        var title = UiKit.Label(band, "AdTitle", "", 58, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(48, 84), new Vector2(1024, 110), bold: true);
        title.pivot = new Vector2(0, 0);
        var body = card.Add(new Text("AdBody", "") { fontSize = 38, color = UiKit.Ink, wrap = true, alignment = TextAlign.UpperLeft });
        body.Place(new Vector2(0, 0), new Vector2(48, 270), new Vector2(1024, 220));
        body.pivot = new Vector2(0, 0);
        var countdown = UiKit.Label(card, "AdCountdown", "", 36, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0, 1), new Vector2(48, -40), new Vector2(560, 90), bold: true);
        countdown.pivot = new Vector2(0, 1);
        var close = UiKit.Button(card, "AdClose", "CLOSE", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(440, 90), Key.Enter, "Enter", UiKit.Accent);
        close.pivot = new Vector2(1, 1);

        var banner = UiKit.Panel(root, "AdBanner", new Vector2(1, 0), new Vector2(-28, 214), new Vector2(600, 90), UiKit.CashGreen, 16f);
        UiKit.Label(banner, "AdBannerTag", "AD", 24, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(60, 40), bold: true);
        var bannerText = UiKit.Label(banner, "AdBannerText", "", 30, Color.White, TextAlign.MiddleLeft, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(500, 60), bold: true);

        // The break label shares this canvas but is handed to `AdCounter`; the card itself never
        // touches it.
        var breakLabel = UiKit.Panel(root, "AdBreak", new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(520, 80), UiKit.PanelColor, 20f);
        var breakText = UiKit.Label(breakLabel, "AdBreakText", "", 36, UiKit.CashGreen, bold: true);
        go.AddComponent<AdCounter>(c =>
        {
            c.label = breakLabel;
            c.text = breakText;
        });

        var component = go.AddComponent<HouseAdCard>(c =>
        {
            c.canvas = canvas;
            c.overlay = overlay;
            c.band = band;
            c.tag = tag;
            c.title = title;
            c.body = body;
            c.countdown = countdown;
            c.closeButton = close;
            c.banner = banner;
            c.bannerText = bannerText;
        });
        go.SetActive(true);
        return component;
    }
}
