using System.Numerics;
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.UI;

/// <summary>
/// The analytics question of the first run: a strip at the top of the screen, shown over the loading splash until
/// the player answers (Y allows, N declines). If the splash ends first it stays a while over the game; left
/// unanswered it goes away as a "no" and is not asked again (the settings panel can change the answer).
/// </summary>
public sealed class AnalyticsConsentPanel : Component
{
    public const int SortOrder = 350;

    public Canvas canvas = null!;
    public Image card = null!;
    public Button allowButton = null!, declineButton = null!;
    public float secondsAfterSplash = 20f;

    public bool isOpen => card.activeSelf;
    private float _left = -1f;

    protected override void Awake()
    {
        allowButton.onClick += () => Answer(true);
        declineButton.onClick += () => Answer(false);
        card.SetActive(false);
    }

    /// <summary>Asks the question unless the player has answered before.</summary>
    public void AskOnce()
    {
        if (AnalyticsConsent.hasBeenAsked) return;
        card.SetActive(true);
    }

    /// <summary>The splash has ended: an open question waits a while longer near the top of the screen.</summary>
    public void SplashEnded()
    {
        if (!isOpen) return;
        // Under the objective banner, which lies below the clock, the wallet and the level bar.
        card.Place(new Vector2(0.5f, 0), new Vector2(0, 232), card.sizeDelta);
        _left = secondsAfterSplash;
    }

    protected override void Update()
    {
        if (isOpen && _left < 0f && !SplashManager.isLoading) SplashEnded();
        if (!isOpen || _left < 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) Answer(false);
    }

    public void Answer(bool allow)
    {
        if (!isOpen) return;
        AnalyticsConsent.isAllowed = allow;
        Application.settings.Save();
        card.SetActive(false);
        _left = -1f;
    }

    public static AnalyticsConsentPanel Build(float secondsAfterSplash)
    {
        var go = new GameObject("AnalyticsQuestion", active: false);
        var canvas = go.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var card = UiKit.Panel(canvas.ui.root, "ConsentCard", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(1300, 132), UiKit.PanelLight, 22f, blocksPointer: true);
        UiKit.Label(card, "ConsentTitle", "Keep anonymous play statistics?", 34, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(32, 14), new Vector2(760, 50), bold: true);
        UiKit.Label(card, "ConsentText", "Only in a file on this computer; nothing is sent. Change it any time in Settings.", 25,
            Color.Rgba(70, 78, 90), TextAlign.MiddleLeft, new Vector2(0, 0), new Vector2(32, 70), new Vector2(760, 44));
        var allow = UiKit.Button(card, "ConsentAllow", "ALLOW", new Vector2(1, 0.5f), new Vector2(-290, 0), new Vector2(190, 84), Key.Y, "Y", UiKit.CashGreen);
        var decline = UiKit.Button(card, "ConsentDecline", "NO THANKS", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(250, 84), Key.N, "N");
        var panel = go.AddComponent<AnalyticsConsentPanel>(p =>
        {
            p.canvas = canvas;
            p.card = card;
            p.allowButton = allow;
            p.declineButton = decline;
            p.secondsAfterSplash = secondsAfterSplash;
        });
        go.SetActive(true);
        return panel;
    }
}
