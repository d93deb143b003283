/*
 * Plays house adverts in the fully loaded game and checks the advert card, the pause, the reward
 * and the rules that hold adverts back. The fixture is loaded with the fill rate at 100 percent,
 * and the constructor waits until a rewarded advert and an interstitial are ready, so a test can
 * request one straight away. Requests go through the ads manager or the static caller, and the
 * card is then closed by its button or a key. The second class runs without that fill rate, to see
 * the rewarded button while no advert is available.
 */
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.Tests.Monetization;

/// <summary>The real game with the house network filling every request.</summary>
public sealed class HouseAdvertTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly AdsManager _ads;
    private readonly HouseAdCard _card;
    private readonly List<bool> _rewards = new();

    public HouseAdvertTests()
    {
        // Has to be set before the game loads, since the networks ask for their first adverts
        // while it starts.
        HouseAdNetwork.fillPercentOverride = 100;
        _game = new GameFixture().Load();
        _ads = AdsManager.Instance!;
        _card = _game.scene.FindFirst<HouseAdCard>()!;
        // Adverts arrive some frames after loading. Waiting here makes a missing advert fail with
        // a clear message and not as a strange result in a test.
        Assert.True(_game.host.RunUntil(() => _ads.admob.HasRewarded(false) && _ads.admob.HasInterstitial(false), 10f), "no house advert loaded");
    }

    public void Dispose()
    {
        // The override is static; left at 100 it would let house adverts fill in later tests that
        // expect none.
        HouseAdNetwork.fillPercentOverride = 0;
        _game.Dispose();
        ADSCaller.ClearRequests();
        EventsTracker.Clear();
    }

    /// <summary>
    /// The key is held for one frame and released for another, so the game sees a fresh press each
    /// time this is called.
    /// </summary>
    private void Press(Key key)
    {
        _game.scene.input.SetKey(key, true);
        _game.host.Step();
        _game.scene.input.SetKey(key, false);
        _game.host.Step();
    }

    [Fact]
    public void A_rewarded_house_advert_holds_the_game_counts_down_grants_once_and_gives_the_game_back_when_closed()
    {
        // Locked first, so that the test can see the advert free the cursor and lock it again on
        // closing.
        _game.scene.input.cursorLocked = true;
        double gameTime = _game.host.time;
        _ads.PlayRewardedAd(_rewards.Add, AdCallLocation.AddCash);
        _game.host.Step();
        Assert.True(_card.overlay.activeInHierarchy);
        Assert.Equal("Reward in 10 s", _card.countdown.text);
        Assert.Equal("SKIP (NO REWARD)", _card.closeButton.label!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(_game.scene.input.cursorLocked);

        // The card counts on while the time scale is 0, so it does not use game time. About 5.5 of
        // the 10 s remain, and the text rounds up to 6.
        _game.RunFor(4.5f);
        Assert.Equal("Reward in 6 s", _card.countdown.text);
        // 10.5 s in total, past the 10 s countdown.
        _game.RunFor(6f);
        Assert.Equal([true], _rewards);            // earned while the card is still up
        Assert.Equal("Reward earned!", _card.countdown.text);
        Assert.Equal("COLLECT REWARD", _card.closeButton.label!.text);
        Assert.Equal(0f, Time.timeScale);
        // Over ten seconds of advert have passed, but the game clock may have moved by no more
        // than 0.1 s.
        Assert.InRange(_game.host.time - gameTime, 0, 0.1);

        Press(Key.Enter);
        _game.RunFor(0.2f);
        Assert.False(_card.overlay.activeInHierarchy);
        // The reward was given when the countdown ended; collecting only closes the card and must
        // not grant it again.
        Assert.Equal([true], _rewards);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_game.scene.input.cursorLocked);
        Assert.Contains(EventsTracker.recentEvents, e => e.name == "adImpressionCompleted" && e.parameters!["location"] == "AddCash");
    }

    [Fact]
    public void A_skipped_rewarded_card_grants_nothing_and_an_interstitial_card_cannot_be_closed_before_its_countdown()
    {
        _ads.PlayRewardedAd(_rewards.Add, AdCallLocation.worldPorps);
        // 3 s into a 10 s countdown, so the close button still means skipping and the answer is
        // false.
        _game.RunFor(3f);
        _card.closeButton.Click();
        _game.host.Step();
        Assert.Equal([false], _rewards);
        Assert.False(_card.overlay.activeInHierarchy);

        // Shortens the gap so that 0.2 s takes the timer just below zero. A much longer single
        // step would carry it past -1, where the gap does not count as over.
        _ads.adGapTimer = 0.1f;
        _game.RunFor(0.2f);
        _ads.PlayInterstitialAd(AdCallLocation.InterIdle);
        _game.host.Step();
        Assert.True(_card.overlay.activeInHierarchy);
        Assert.False(_card.closeButton.activeSelf);
        // Called directly because the button is hidden: the card itself refuses to close early,
        // not just its button.
        _card.Close();
        Assert.True(_card.overlay.activeInHierarchy);
        _game.RunFor(5.1f);
        Assert.True(_card.closeButton.activeSelf);
        Press(Key.Enter);
        _game.host.Step();
        Assert.False(_card.overlay.activeInHierarchy);
        Assert.False(_ads.adsGapOver); // the gap starts again after the interstitial
    }

    [Fact]
    public void At_the_counter_with_the_default_of_5_the_first_four_requests_after_a_dismiss_are_swallowed()
    {
        // Above the AfterLevel default of 1, so the level does not hold the requests back and only
        // the counting is tested.
        _game.shopData.playerData.userLevel = 3;
        var caller = ADSCaller.Instance!;
        caller.isPlayerOnCounter = () => true;
        // Starts the count of counter requests anew, so the loop below begins with the first of
        // the five.
        ADSCaller.OnIntersititalDisimss();
        // Ends the gap before the requests, so that the four refusals come from the count and not
        // from the gap timer.
        _ads.adGapTimer = 0.1f;
        _game.RunFor(0.2f);
        for (int i = 0; i < 4; i++)
        {
            ADSCaller.PlayInterstital(AdCallLocation.InterCashCounter);
            _game.host.Step();
            Assert.False(_card.overlay.activeInHierarchy, $"request {i + 1} passed");
        }
        ADSCaller.PlayInterstital(AdCallLocation.InterCashCounter);
        _game.host.Step();
        Assert.True(_card.overlay.activeInHierarchy);
        // Swallowed requests are recorded as well: four refused and one shown make 5.
        Assert.Equal(5, ADSCaller.interstitialRequests.Count);
    }

    [Fact]
    public void A_player_at_level_1_with_AfterLevel_1_never_sees_a_banner_or_a_counter_interstitial()
    {
        Assert.Equal(1, _game.shopData.playerData.userLevel);
        ADSCaller.Instance!.isPlayerOnCounter = () => true;
        _ads.adGapTimer = 0.1f;
        _game.RunFor(0.2f);
        // Eight requests are more than the five needed at the counter, so the level must be what
        // stops them.
        for (int i = 0; i < 8; i++) ADSCaller.PlayInterstital(AdCallLocation.InterCashCounter);
        ADSCaller.Showbanner();
        // Longer than the 2 s a banner takes to appear, so a banner that was merely late would be
        // seen here.
        _game.RunFor(3f);
        Assert.False(_card.overlay.activeInHierarchy);
        Assert.False(_card.banner.activeInHierarchy);
        Assert.False(Application.settings.HasKey(ADSCaller.AllowToShowKey));

        // One level up, the banner comes 2 s after the first request, at the top right.
        _game.shopData.playerData.userLevel = 2;
        // An interstitial request is enough to bring up the banner once the level allows it;
        // Showbanner is not called again.
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);
        _game.RunFor(2.2f);
        Assert.True(_card.banner.activeInHierarchy);
        Assert.Equal(new System.Numerics.Vector2(1, 0), _card.banner.anchorMin);
    }

    [Fact]
    public void The_advert_break_counter_counts_3_2_1_and_goes_away()
    {
        var counter = _game.scene.FindFirst<AdCounter>()!;
        counter.Show();
        _game.host.Step();
        Assert.True(counter.label.activeInHierarchy);
        Assert.Equal("AD Break IN: 3 s!", counter.text.text);
        // 1.1 s leaves 1.9 s, shown as 2. Another 2 s makes 3.1 s in total, and the label is gone.
        _game.RunFor(1.1f);
        Assert.Equal("AD Break IN: 2 s!", counter.text.text);
        _game.RunFor(2f);
        Assert.False(counter.label.activeInHierarchy);
    }
}

/// <summary>
/// Leaves the fill override alone, unlike the class above, so the game has no house advert to
/// offer.
/// </summary>
public sealed class RewardedButtonTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_pressed_rewarded_button_shows_the_loading_mark_until_an_advert_is_ready()
    {
        var mark = _game.scene.FindFirst<RewardedAdButton>()!;
        _game.RunFor(4f);                       // no house advert fills in the test suite
        mark.button.SetActive(true);            // the shop sign offers the boost when the shop opens
        mark.button.Click();
        _game.host.Step();
        Assert.False(mark.showsReady);
        Assert.True(mark.canShowLoadingIcon);
        Assert.Equal("...", mark.mark.text);

        // Replaces the source while the game runs. The button is not told of it and notices only
        // at its next check.
        AdsManager.Instance!.rewardedSource = new ReadySource();
        _game.RunFor(7.5f);                     // a later check finds one (the press held checks off for 3 s)
        Assert.True(mark.showsReady);
        Assert.Equal(RewardedAdButton.ReadyText, mark.mark.text);
    }

    /// <summary>
    /// Is ready from the start and puts no advert on screen; a request would be answered at once as
    /// not watched.
    /// </summary>
    private sealed class ReadySource : IRewardedAdSource
    {
        public bool isReady => true;
        public void Show(AdCallLocation location, Action<bool> watched) => watched(false);
    }
}
