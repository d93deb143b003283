/*
 * Runs world bonuses in a loaded game scene, from their pools through placement near the player to
 * the rewarded offer and its claim. Some tests let the spawn loop do the work by advancing game
 * time with RunFor; others call OfferOf, which fills the pools and puts one bonus out by hand.
 * FixedAd stands in for adverts and answers inside Show, so a claim is settled by the time the
 * click returns. xUnit builds a new instance for each case, so each starts with its own loaded
 * scene, which Dispose tears down.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>World bonuses in the real scene: the level gate, the first placement, the nearest spot, the offer and its claim.</summary>
public sealed class WorldBonusTests : IDisposable
{
    private readonly GameFixture game = new GameFixture().Load();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on every use because the manager belongs to the scene that is running; a reference
    /// kept across scenes would point at a torn-down one.
    /// </summary>
    private WorldProps_Manager props => WorldProps_Manager.instance!;
    private RewardedPanel panel => UIManager.instance!.RewardedItemPanel!;

    /// <summary>
    /// Notes where each advert was asked for and calls back at once with the fixed outcome, so
    /// tests can assert straight after a claim without running any game time.
    /// </summary>
    private sealed class FixedAd(bool watched) : IRewardedAdSource
    {
        public readonly List<AdCallLocation> shown = new();
        public bool isReady => true;
        public void Show(AdCallLocation location, Action<bool> callback)
        {
            shown.Add(location);
            callback(watched);
        }
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)] // allowed whatever the level
    public void A_bonus_appears_two_minutes_after_loading_only_above_the_set_level(int levelsAbove, bool allowNow, bool appears)
    {
        // Zero levels above means standing exactly on the set level, and the first case expects
        // that to be refused: the gate wants a level strictly greater.
        game.shopData.playerData.userLevel = props.CreateAfterThisShopLevel + levelsAbove;
        props.AllowNowToCreate = allowNow;
        // The two runs bracket the delay. Two seconds before it nothing may be out, and after four
        // more, two seconds past it, the outcome is settled.
        game.RunFor(WorldProps_Manager.FirstSpawnDelay - 2f);
        Assert.Equal(0, props.spawned);
        game.RunFor(4f);
        Assert.Equal(appears ? 1 : 0, props.spawned);
        // A missing bonus makes the pattern false, so this one comparison covers both "none
        // placed" and "placed but hidden".
        Assert.Equal(appears, props.currentActiveProp is { } p && p.gameObject.activeSelf);
        if (!appears) return;
        // The test never fills the pools itself, so full pools here show that the spawn loop did
        // it on the way to the first placement.
        Assert.All(props.SpawingObjs, k => Assert.Equal(WorldProps_Manager.PoolSize, k.rewardeds.Count));
        // Out at the spot nearest the player, offering its own kind.
        var bonus = props.currentActiveProp!;
        // The player has not been moved since the placement, so asking for the nearest point again
        // gives the spot the loop chose.
        Assert.Equal(props.GetClosestPointToPlayer(), bonus.transform.position);
        Assert.Contains(bonus, props.SpawingObjs.Single(k => k.type == bonus.PropType).rewardeds);
        Assert.Same(props.SpawingObjs.Single(k => k.type == bonus.PropType), bonus.data);
    }

    [Fact]
    public void Walking_into_a_bonus_opens_its_offer()
    {
        props.InitializePools();
        var kind = props.SpawingObjs.First(k => k.type == WorldPropType.Energy);
        var bonus = kind.rewardeds[0];
        bonus.SetUp(kind);
        var player = PlayerController.Instance!.transform;
        // Three metres off along Z is outside the bonus's reach. Checking this first proves that
        // the later opening comes from the player's move and not from the bonus being switched on.
        bonus.transform.position = player.position + new Vector3(0f, 0f, 3f);
        bonus.gameObject.SetActive(true);
        // Contact is only noticed while frames run, so each change of position needs a short run
        // before the panel is checked.
        game.RunFor(0.3f);
        Assert.False(panel.isShown, "the offer opened with the player three metres away");

        player.position = bonus.transform.position;
        game.RunFor(0.3f);
        Assert.True(panel.isShown, "walking into the bonus did not open its offer");
        Assert.Same(bonus, panel.CurrentBtn);
        Assert.Equal((kind.Statement, kind.SecondStatemant), (panel.statement, panel.SecondText.text));
    }

    [Fact]
    public void Leaving_the_game_puts_an_open_offer_away()
    {
        var bonus = OfferOf(WorldPropType.Cash);
        Assert.Same(bonus, panel.CurrentBtn);
        game.host.Pause();
        Assert.False(panel.isShown);
        Assert.Null(panel.CurrentBtn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a second data-loaded signal restarts the timeline instead of running a second one beside it
    public void A_level_reached_later_places_the_first_bonus_at_once_and_later_ones_after_the_pause(bool loadedTwice)
    {
        // If the repeated signal started a second timeline beside the first, two loops would place
        // bonuses and the exact counts below would be too high.
        if (loadedTwice) props.OnDataLoaded();
        game.shopData.playerData.userLevel = props.CreateAfterThisShopLevel;
        // Thirty seconds past the delay the gate is still closed, since the level equals the set
        // one. The loop has to keep watching the level rather than check it once.
        game.RunFor(WorldProps_Manager.FirstSpawnDelay + 30f);
        Assert.Equal(0, props.spawned);
        game.shopData.playerData.userLevel++;
        // Half a second is enough because the first delay is already used up: passing the gate
        // places the bonus without a new wait.
        game.RunFor(0.5f);
        Assert.Equal(1, props.spawned);
        var first = props.currentActiveProp!;
        var kinds = props.SpawingObjs;
        // Its display time over, the bonus goes, and the next one waits out the pause.
        game.RunFor(first.data!.DisplayTime + 1f);
        Assert.Equal(1, props.spawned);
        Assert.False(first.gameObject.activeSelf, "the bonus stayed out past its display time");
        // The longest pause of all kinds is run out, so the test does not depend on which kind's
        // pause applies. The exact count of two also rules out a third placement in that time.
        game.RunFor(kinds.Max(k => k.ShowAfterTimer));
        Assert.Equal(2, props.spawned);
        // The second placement may reuse the same pooled bonus, so the first has to be hidden only
        // when another one is now current.
        Assert.False(first != props.currentActiveProp && first.gameObject.activeSelf, "the earlier bonus stayed out beside the new one");
    }

    [Fact]
    public void The_nearest_spot_to_the_player_wins_and_of_two_as_near_the_first_listed()
    {
        var player = PlayerController.Instance!.transform;
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var c = new GameObject("C").transform;
        // From the origin the distances are 3 to A, 2 to B and 2 to C. B and C tie and B comes
        // first in the array, so a later spot must be strictly nearer to replace an earlier one.
        player.position = new Vector3(0f, 0f, 0f);
        a.position = new Vector3(3f, 0f, 0f);
        b.position = new Vector3(-2f, 0f, 0f);
        c.position = new Vector3(0f, 0f, 2f);
        props.PlayerTransform = player;
        props.Points = new[] { a, b, c };
        Assert.Equal(b.position, props.GetClosestPointToPlayer());
        // Now C is about 0.7 away while A and B are both about 2.9 away, so the last entry wins on
        // distance alone.
        player.position = new Vector3(0.5f, 0f, 1.5f);
        Assert.Equal(c.position, props.GetClosestPointToPlayer());
        // With no spots to choose from, the player's own position comes back instead of an
        // exception.
        props.Points = Array.Empty<Transform>();
        Assert.Equal(player.position, props.GetClosestPointToPlayer());
    }

    /// <summary>
    /// Opens the offer of the first pooled bonus of a kind without waiting for the spawn loop or
    /// walking the player. The bonus must be active before its offer is asked for, because a hidden
    /// one opens nothing. Calling this again in one test is fine, since filling the pools a second
    /// time adds nothing.
    /// </summary>
    private RewardedBtn OfferOf(WorldPropType type)
    {
        props.InitializePools();
        var kind = props.SpawingObjs.First(k => k.type == type);
        var bonus = kind.rewardeds[0];
        bonus.SetUp(kind);
        bonus.gameObject.SetActive(true);
        bonus.ActiveGetRewardedItem();
        Assert.True(panel.isShown);
        return bonus;
    }

    /// <summary>
    /// A watched advert pays 25 cash or 15 power and leaves the other balance alone. A failed one
    /// pays zero of both, yet the offer still closes and the bonus still goes.
    /// </summary>
    [Theory]
    [InlineData(WorldPropType.Cash, true, 25f, 0)]
    [InlineData(WorldPropType.Energy, true, 0f, 15)]
    [InlineData(WorldPropType.Cash, false, 0f, 0)]
    [InlineData(WorldPropType.Energy, false, 0f, 0)]
    public void A_claim_pays_exactly_its_bonus_after_a_watched_advert_and_nothing_after_a_failed_one(WorldPropType type, bool watched, float cash, int power)
    {
        var ad = new FixedAd(watched);
        AdsManager.Instance!.rewardedSource = ad;
        float cashBefore = game.shopData.playerData.userCash;
        int powerBefore = game.shopData.playerData.userEnergy;
        var bonus = OfferOf(type);
        // The offer shows the kind's picture: "$" for cash, "P" for power.
        Assert.Equal(type == WorldPropType.Cash ? "$" : "P", panel.Main.icon);

        panel.ClaimButton!.Click();

        // Comparing the whole list checks the location and also that one click asks for exactly
        // one advert.
        Assert.Equal(new[] { AdCallLocation.worldPorps }, ad.shown);
        Assert.False(bonus.gameObject.activeSelf, "the claimed bonus is still out");
        Assert.False(panel.isShown);
        Assert.Equal(cashBefore + cash, game.shopData.playerData.userCash);
        Assert.Equal(powerBefore + power, game.shopData.playerData.userEnergy);
    }

    [Fact]
    public void With_no_advert_available_a_claim_reports_failure_and_gives_nothing()
    {
        // No source is set here, and the test assembly's module initialiser puts the house advert
        // fill at 0, so the scene has no advert to show.
        Assert.False(AdsManager.Instance!.RewardedAdAvailable);
        float cash = game.shopData.playerData.userCash;
        int boxes = BoxManager.instance!.Boxes.Count;
        var bonus = OfferOf(WorldPropType.ItemBox);
        Assert.NotNull(bonus.CreatedItem);
        Assert.StartsWith("Get  ", panel.statement);
        Assert.Equal("Box Now!", panel.SecondText.text);
        Assert.DoesNotContain("<color", panel.MainText.text);
        // The offer names the box's product, highlighted, and shows its picture.
        var product = game.data.GetItemPricingData(bonus.CreatedItem!.boxData.productType);
        // The statement keeps the colour markup while the main text holds the same words without
        // it, so the two are compared separately.
        Assert.Equal(("Get  <color=green>" + product.itemName + "</color>", "Get  " + product.itemName), (panel.statement, panel.MainText.text));
        Assert.Equal(product.icon!.look!.label, panel.Main.icon);

        panel.ClaimBtn();

        Assert.Equal(cash, game.shopData.playerData.userCash);
        Assert.Equal(boxes, BoxManager.instance.Boxes.Count);
        // The box stays with the bonus after a failed claim; only a paid claim hands it over.
        Assert.NotNull(bonus.CreatedItem);
    }

    [Fact]
    public void A_box_bonus_claimed_goes_into_the_players_hands_and_joins_the_saved_boxes()
    {
        AdsManager.Instance!.rewardedSource = new FixedAd(true);
        var bonus = OfferOf(WorldPropType.ItemBox);
        var box = bonus.CreatedItem!;
        panel.ClaimBtn();
        game.RunFor(1f);
        // Ownership has moved: the bonus lets go of the box, and the box manager's list and the
        // player's hands now hold it.
        Assert.Null(bonus.CreatedItem);
        Assert.Contains(box, BoxManager.instance!.Boxes);
        Assert.True(box.BoxPicked);
        var player = CornerShop.Player.PlayerController.Instance!;
        Assert.True(player.ObjectPicked);
        Assert.Same(box, player.GetGrabedBox());
        Assert.Same(player.ObjectHolder, box.transform.parent);
        Assert.Equal(System.Numerics.Vector3.One, box.transform.localScale);

        // The same bonus placed again later carries a fresh box of its own.
        var kind = props.SpawingObjs.Single(k => k.type == WorldPropType.ItemBox);
        // Runs the placement routine directly on this bonus, because the loop might choose another
        // one from the pools.
        props.StartCoroutine(props.SpawnAndManageProp(bonus, kind));
        game.RunFor(0.1f);
        Assert.NotNull(bonus.CreatedItem);
        Assert.NotSame(box, bonus.CreatedItem);
        Assert.Same(bonus.carrier, bonus.CreatedItem!.transform.parent);
    }

    [Fact]
    public void The_decline_buttons_appear_only_after_a_moment()
    {
        var walker = PlayerController.Instance!.Controller!;
        Assert.True(walker.controlsEnabled);
        OfferOf(WorldPropType.Cash);
        // The offer holds the player while it is up.
        Assert.False(walker.controlsEnabled);
        Assert.False(UICanvasControllerInput.Instance!.isShown);
        // The buttons are still hidden 0.2 seconds before the delay ends. After 0.6 more, 0.4 past
        // it, they are active and the fade has brought the close button to full alpha.
        game.RunFor(RewardedPanel.DeclineDelay - 0.2f);
        Assert.False(panel.CloseBtn.activeSelf || panel.NothanksBtn.activeSelf);
        game.RunFor(0.6f);
        Assert.True(panel.CloseBtn.activeSelf && panel.NothanksBtn.activeSelf);
        Assert.Equal(1f, panel.CloseBtn.alpha);

        panel.NothanksBtn.Click();
        Assert.False(panel.isShown);
        Assert.Null(panel.CurrentBtn);
        Assert.Equal(("", ""), (panel.MainText.text, panel.SecondText.text));
        Assert.True(walker.controlsEnabled);
        Assert.True(UICanvasControllerInput.Instance.isShown);

        // The close button declines the same way, and only once it has appeared.
        OfferOf(WorldPropType.Energy);
        // Clicked while the button is still inactive, which must not count as declining.
        panel.CloseBtn.Click();
        Assert.True(panel.isShown, "the offer could be declined before its buttons appeared");
        game.RunFor(RewardedPanel.DeclineDelay + 0.3f);
        panel.CloseBtn.Click();
        Assert.False(panel.isShown);
    }

    [Fact]
    public void The_pools_fill_once_with_hidden_bonuses_and_only_box_bonuses_carry_a_box()
    {
        // The second call must leave the pools alone; if it filled them again, the counts below
        // would be twice the pool size.
        props.InitializePools();
        props.InitializePools();
        foreach (var kind in props.SpawingObjs)
        {
            Assert.Equal(WorldProps_Manager.PoolSize, kind.rewardeds.Count);
            Assert.All(kind.rewardeds, r => Assert.False(r.gameObject.activeSelf, "a pooled bonus is out before it is placed"));
            Assert.All(kind.rewardeds, r => Assert.Same(props.transform, r.transform.parent));
            if (kind.type != WorldPropType.ItemBox)
            {
                Assert.All(kind.rewardeds, r => Assert.Null(r.CreatedItem));
                continue;
            }
            // Each box bonus carries its box at the stand's carrier, as it was made.
            Assert.All(kind.rewardeds, r =>
            {
                var box = r.CreatedItem!;
                Assert.Same(r.carrier, box.transform.parent);
                Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (box.transform.localPosition, box.transform.localRotation, box.transform.localScale));
                // This reads the box's own flag, not its visibility in the scene: the box stays
                // switched on while its hidden parent keeps it out of sight, so showing the bonus
                // shows the box too.
                Assert.True(box.gameObject.activeSelf);
            });
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_kinds_or_without_objects_to_make_the_bonus_loop_places_nothing_and_the_game_runs_on(bool kindsWithoutTemplate)
    {
        props.SpawingObjs = kindsWithoutTemplate
            ? new[] { new SpawingData { type = WorldPropType.Cash }, new SpawingData { type = WorldPropType.Energy } }
            : Array.Empty<SpawingData>();
        // Opens the level gate, so the missing kinds or templates are the only reason left for
        // nothing being placed.
        props.AllowNowToCreate = true;
        game.RunFor(WorldProps_Manager.FirstSpawnDelay + 5f);
        Assert.Equal(0, props.spawned);
        Assert.Null(props.currentActiveProp);
    }

    [Fact]
    public void An_offer_opens_only_for_a_bonus_that_is_out_with_its_kind_and_never_over_another_offer()
    {
        props.InitializePools();
        var cash = props.SpawingObjs.First(k => k.type == WorldPropType.Cash).rewardeds[0];
        var power = props.SpawingObjs.First(k => k.type == WorldPropType.Energy).rewardeds[0];

        cash.ActiveGetRewardedItem(); // still in the pool, hidden
        Assert.False(panel.isShown);
        cash.gameObject.SetActive(true);
        var kind = cash.data;
        // Takes the kind away from a bonus that is out, which must keep the offer shut. It is put
        // back afterwards for the part that expects an offer.
        cash.data = null;
        cash.ActiveGetRewardedItem();
        Assert.False(panel.isShown);
        cash.data = kind;

        cash.ActiveGetRewardedItem();
        Assert.Same(cash, panel.CurrentBtn);
        power.gameObject.SetActive(true);
        power.ActiveGetRewardedItem();
        Assert.Same(cash, panel.CurrentBtn);
        Assert.Equal(kind!.Statement, panel.statement);
    }

    [Fact]
    public void An_offer_claimed_at_once_leaves_no_early_decline_buttons_on_the_next()
    {
        AdsManager.Instance!.rewardedSource = new FixedAd(false);
        OfferOf(WorldPropType.Cash);
        game.RunFor(0.5f);
        panel.ClaimBtn();
        game.RunFor(0.5f);
        OfferOf(WorldPropType.Energy);
        // The first offer opened one second before the second. This check therefore falls 0.7
        // seconds after the first offer's delay would have ended but 0.3 before the second's, so a
        // timer left running would show.
        game.RunFor(RewardedPanel.DeclineDelay - 0.3f);
        Assert.False(panel.CloseBtn.activeSelf || panel.NothanksBtn.activeSelf, "the first offer's timer brought the buttons early");
        game.RunFor(0.6f);
        Assert.True(panel.CloseBtn.activeSelf && panel.NothanksBtn.activeSelf);
    }

    [Fact]
    public void Without_an_advert_service_or_an_offer_a_claim_pays_nothing()
    {
        var ad = new FixedAd(true);
        AdsManager.Instance!.rewardedSource = ad;
        float cash = game.shopData.playerData.userCash;
        // The claim button of a panel with no offer on it plays no advert.
        panel.ClaimBtn();
        Assert.Empty(ad.shown);

        var bonus = OfferOf(WorldPropType.Cash);
        // The offer is opened while the service exists and the service is destroyed under it; the
        // short run lets the destruction take effect before the claim.
        GameObject.Destroy(AdsManager.Instance!);
        game.RunFor(0.1f);
        Assert.Null(AdsManager.Instance);
        panel.ClaimBtn();
        // The bonus is put away even though no advert could be asked for.
        Assert.False(bonus.gameObject.activeSelf);
        Assert.Equal(cash, game.shopData.playerData.userCash);
        Assert.Empty(ad.shown);
    }

    [Fact]
    public void A_box_bonus_without_a_box_offers_its_kinds_own_texts_and_a_claim_gives_no_box()
    {
        AdsManager.Instance!.rewardedSource = new FixedAd(true);
        props.InitializePools();
        var kind = props.SpawingObjs.Single(k => k.type == WorldPropType.ItemBox);
        var bonus = kind.rewardeds[0];
        bonus.CreatedItem = null;
        bonus.gameObject.SetActive(true);
        int boxes = BoxManager.instance!.Boxes.Count;

        bonus.ActiveGetRewardedItem();
        Assert.Equal((kind.Statement, "Box Now!"), (panel.statement, panel.SecondText.text));
        // With no box there is no product to name or picture, so the kind's own statement and icon
        // are used.
        Assert.Equal("BOX", panel.Main.icon);
        panel.ClaimBtn();
        Assert.Equal(boxes, BoxManager.instance.Boxes.Count);
        Assert.False(PlayerController.Instance!.ObjectPicked);
    }
}
