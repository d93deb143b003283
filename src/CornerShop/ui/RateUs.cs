/*
 * Build creates the panel and its confetti, and Awake wires the buttons and hides everything until
 * Open. Picking a star goes through OnClickStars; a high rating also schedules OnClickRateUs,
 * which the RATE button can call sooner. OnClickRateUs reports the rating, closes the panel and,
 * for a high rating, starts the review and shows the thanks. Open and HidePanel work as a pair,
 * since the first saves the cursor lock that the second restores.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.UI;

/// <summary>
/// The five-star rating panel. A star (1–5, click or key) lights that many stars; four or five stars thank the
/// player, play the confetti and go on to the review by themselves after 1.8 s; RATE (Enter) sends the rating;
/// NOT NOW (Backspace) closes the panel without one.
/// </summary>
public sealed class RateUs : Component
{
    public const string ThanksText = "THANKS FOR LIKING THIS GAME";
    public const int SortOrder = 250;

    public Canvas canvas = null!;
    public Widget rateUsPanel = null!;
    public Image[] starsImages = [];
    public Button[] starButtons = [];
    public Widget? Hand;
    public Button RateBtn = null!;
    public Button backButton = null!;
    public Confetti Conffite = null!;
    public Text? RateUsText;
    public int ratedStars;
    /// <summary>
    /// Once true, further star picks are ignored until Open resets it, so the rating cannot change
    /// while the delayed send is waiting.
    /// </summary>
    public bool GoodRating;

    private bool _cursorWasLocked;

    protected override void Awake()
    {
        for (int i = 0; i < starButtons.Length; i++)
        {
            // A copy for each pass: the handlers would otherwise share the loop variable and all
            // see its final value.
            int stars = i + 1;
            starButtons[i].onClick += () => OnClickStars(stars);
        }
        RateBtn.onClick += OnClickRateUs;
        backButton.onClick += RateUSPanelBackButtonPressed;
        rateUsPanel.SetActive(false);
        // No pieces exist before the first Play, so this only marks the burst as not playing.
        Conffite.Stop();
        if (RateUsText != null) RateUsText.SetActive(false);
    }

    public bool isOpen => rateUsPanel.activeSelf;

    /// <summary>Shows the panel with no stars lit and frees the mouse.</summary>
    public void Open()
    {
        ratedStars = 0;
        GoodRating = false;
        foreach (var star in starsImages) star.SetActive(false);
        Hand?.SetActive(true);
        RateBtn.SetActive(true);
        rateUsPanel.SetActive(true);
        // Must be read before the next line unlocks the cursor, or HidePanel would have the wrong
        // state to restore.
        _cursorWasLocked = scene.input.cursorLocked;
        scene.input.cursorLocked = false;
    }

    public void OnClickStars(int index)
    {
        if (GoodRating) return;
        ratedStars = Math.Clamp(index, 0, starsImages.Length);
        // A rating of 3 lights indexes 0, 1 and 2 and turns the rest off, so a lower second pick
        // also dims stars.
        for (int i = 0; i < starsImages.Length; i++) starsImages[i].SetActive(i < ratedStars);
        if (RateUsText != null && ratedStars > 3)
        {
            Conffite.Play();
            GoodRating = true;
            // Leaves the lit stars and confetti in view for a moment before the panel closes by
            // itself.
            Invoke(nameof(OnClickRateUs), 1.8f);
        }
        Hand?.SetActive(false);
    }

    public void OnClickRateUs()
    {
        // RATE does nothing until a star has been picked, and the panel stays open.
        if (ratedStars == 0) return;
        // When RATE is pressed during the 1.8 s delay, this drops the scheduled call so that the
        // rating is not reported twice.
        CancelInvoke(nameof(OnClickRateUs));
        RateBtn.SetActive(false);
        EventsTracker.TrackUserReviewEvent(ratedStars);
        HidePanel();
        // Ratings of 1 to 3 end here with only the tracking event; 4 and 5 go on to the review.
        if (RateUsText != null && ratedStars > 3)
        {
            Review_Manager.instance?.RateAndReview();
            // Starts the burst again from the top, even if the one from the star pick is still
            // falling.
            Conffite.Play();
            GoodRating = true;
            RateUsText.text = ThanksText;
            RateUsText.SetActive(true);
        }
    }

    public void RateUSPanelBackButtonPressed()
    {
        HidePanel();
        EventsTracker.TrackEvent("UserRateUsDidnotRate");
        ADSCaller.Showbanner();
    }

    /// <summary>
    /// Also clears the confetti and the thanks text, which HidePanel leaves on screen after a high
    /// rating.
    /// </summary>
    public void DeActivePanel()
    {
        Conffite.Stop();
        HidePanel();
        RateUsText?.SetActive(false);
    }

    private void HidePanel()
    {
        // Without this check, a second close would write the old cursor state over whatever has
        // been set since the first.
        if (!rateUsPanel.activeSelf) return;
        rateUsPanel.SetActive(false);
        scene.input.cursorLocked = _cursorWasLocked;
    }

    public static RateUs Build()
    {
        // Kept inactive until the end of Build, because Awake needs the buttons, panel and
        // confetti already assigned.
        var go = new GameObject("RateUs", active: false);
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = canvas.ui.root;
        var panel = root.Add(new Image("RateUsBackdrop") { color = Color.Rgba(8, 10, 14, 170), raycastTarget = true });
        panel.Stretch();
        var card = UiKit.Panel(panel, "RateUsCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 620), UiKit.PanelLight, 28f, blocksPointer: true);
        UiKit.Label(card, "RateUsTitle", "ENJOYING YOUR SHOP?", 54, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 80), bold: true);
        UiKit.Label(card, "RateUsAsk", "Tap a star to rate the game (keys 1 to 5).", 32, Color.Rgba(70, 78, 90), TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(900, 50));
        var stars = new Image[5];
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the third star: x runs -300, -150, 0, 150, 300.
            var x = (i - 2) * 150f;
            var b = UiKit.Button(card, "Star" + (i + 1), "", new Vector2(0.5f, 0.5f), new Vector2(x, 10), new Vector2(130, 130),
                Key.Digit1 + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Rgba(220, 224, 232));
            b.cornerRadius = 65f;
            UiKit.Label(b, "StarEmpty" + (i + 1), "\u2605", 96, Color.Rgba(180, 186, 198), TextAlign.MiddleCenter).Stretch();
            // Lies over the grey star and carries its own glyph, so switching this one image
            // lights or dims the star. It takes no clicks, leaving them to the button.
            var lit = b.Add(new Image("StarLit" + (i + 1)) { color = UiKit.Accent, cornerRadius = 65f, raycastTarget = false });
            lit.Stretch();
            UiKit.Label(lit, "StarGlyph" + (i + 1), "\u2605", 96, Color.White, TextAlign.MiddleCenter).Stretch();
            stars[i] = lit;
            buttons[i] = b;
        }
        var hand = UiKit.Label(card, "RateUsHand", "\u25B2 pick a star", 30, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(300, 50), bold: true);
        var rate = UiKit.Button(card, "RateUsRate", "RATE", new Vector2(0.5f, 1), new Vector2(190, -50), new Vector2(340, 96), Key.Enter, "Enter", UiKit.CashGreen);
        var back = UiKit.Button(card, "RateUsBack", "NOT NOW", new Vector2(0.5f, 1), new Vector2(-190, -50), new Vector2(340, 96), Key.Backspace, "Backspace");
        // Placed under the root rather than the panel, like the confetti layer, so both stay
        // visible once the panel is hidden.
        var thanks = UiKit.Label(root, "RateUsThanks", ThanksText, 60, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 120), bold: true);
        var confetti = go.AddComponent<Confetti>(c => c.layer = root);
        var rateUs = go.AddComponent<RateUs>(r =>
        {
            r.canvas = canvas;
            r.rateUsPanel = panel;
            r.starsImages = stars;
            r.starButtons = buttons;
            r.Hand = hand;
            r.RateBtn = rate;
            r.backButton = back;
            r.Conffite = confetti;
            r.RateUsText = thanks;
        });
        go.SetActive(true);
        return rateUs;
    }
}
