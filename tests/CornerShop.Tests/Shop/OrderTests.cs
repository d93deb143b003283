/*
 * Tests how queued orders count down, arrive as boxes, are hurried by power or an advert, and
 * survive pauses and restarts. Each test puts orders straight into the order system, moves time
 * on, then checks the queue, the countdown of its head and the boxes held by the box manager. Two
 * clocks matter: Run and Step advance game frames, while Wait and Restart move the wall clock, by
 * which time away is measured. Orders count down one at a time, from the head. Outside the
 * tutorial an order lasts 25 s plus 15 s per pack, so one to four packs take 40, 55, 70 and 85 s,
 * and most waits below follow from that.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Shop;
using CornerShop.Store;
using CornerShop.Tests.Player;
using CornerShop.UI;
using static CornerShop.Tests.Shop.TerminalGame;

namespace CornerShop.Tests.Shop;

public sealed class OrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own game
    /// and Dispose closes it before the next one in the class starts.
    /// </summary>
    private readonly TerminalGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up again at each use, because a restart builds another game and a reference kept from
    /// before it could belong to the closed one.
    /// </summary>
    private OrderSystem orders => game.orders;
    private OrderHandler timer => game.timer;
    private static List<Box> Boxes => BoxManager.instance!.Boxes;

    /// <summary>The boxes delivered since the game started (the new game's own box comes first).</summary>
    private static List<Box> Delivered => Boxes.Skip(1).ToList();

    /// <summary>
    /// The tutorial rows follow a shorter rule, 10 s plus 5 s per pack: 15 s for one and 25 s for
    /// three. The power price is packs plus 3 in both modes.
    /// </summary>
    [Theory]
    [InlineData(4, false, 85, 7)]
    [InlineData(1, false, 40, 4)]
    [InlineData(10, false, 175, 13)]
    [InlineData(1, true, 15, 4)]
    [InlineData(3, true, 25, 6)]
    public void An_order_counts_down_by_its_packs_and_its_power_price_starts_at_packs_plus_3(int packs, bool tutorial, int seconds, int power)
    {
        // The flag has to be set before queueing: the order is handed over without a duration or
        // price, and both are checked straight after Queue with no frame run in between.
        game.shopData.tutorialData.isTutorialActive = tutorial;
        game.Queue(Product(ItemType.Bread, packs));
        var head = Assert.Single(orders.orders);
        Assert.Equal((seconds, power), (head.durationInSeconds, head.energy));
        Assert.False(timer.istimeCompleted);
        Assert.Equal(seconds, timer.tempTime);
        Assert.True(timer.widget.activeSelf);
    }

    [Fact]
    public void The_power_price_falls_by_one_every_duration_over_starting_price_seconds_and_never_below_1()
    {
        game.Queue(Product(ItemType.Bread, 4));
        // Four packs give 85 s and a starting price of 7, so the price drops about every 12.14 s.
        float step = 85f / 7f;
        game.Run(0.02f);
        // The first countdown since start-up takes its first step at once.
        Assert.Equal(6, timer.orderData.energy);
        float at = 0.02f;
        for (int k = 0; k < 7; k++)
        {
            // Sampling halfway between two drops keeps frame rounding from deciding the result.
            // For k = 0 that is about 6.07 s with a price of 6; for k = 5 about 66.8 s with a
            // price of 1; for k = 6 about 78.9 s, where the floor of 1 holds. The last sample
            // still lies before the delivery at 85 s.
            float mid = k * step + step / 2;
            // Run takes a length of time, not a moment, so only the distance from the last sample
            // is run.
            game.Run(mid - at);
            at = mid;
            Assert.Equal(Math.Max(1, 6 - k), timer.orderData.energy);
            Assert.Equal(timer.orderData.energy.ToString(), timer.powerCost.text);
        }
    }

    [Theory]
    [InlineData(9.5f, "00:", "09")]
    [InlineData(65.5f, "01:", "05")]
    [InlineData(60.5f, "01:", "00")]
    [InlineData(59.99f, "00:", "59")]
    [InlineData(600.5f, "10:", "00")]
    [InlineData(601.5f, "10:", "01")]
    [InlineData(0.5f, "00:", "00")]
    public void The_timer_reads_minutes_and_seconds(float left, string minutes, string seconds)
    {
        game.Queue(Product(ItemType.Bread, 10));
        // The countdown is overwritten, as no order here lasts 600 s. The extra 0.02 is what the
        // single frame below takes off, so the text is drawn from about the wanted value. Part
        // seconds are cut off, not rounded: 59.99 reads 00:59.
        timer.tempTime = left + 0.02f;
        game.live.Step();
        Assert.Equal((minutes, seconds), (timer.timeText.text, timer.secondsText.text));
    }

    [Fact]
    public void Orders_placed_together_arrive_one_after_another_at_successive_drop_points()
    {
        game.Queue(Product(ItemType.Bread, 1), Product(ItemType.Salt, 1), Product(ItemType.WaterBottle, 1));
        var drops = orders.DropPts;
        for (int k = 0; k < 3; k++)
        {
            // One pack takes 40 s, so 39 s is just too early and 40.2 s just enough. The surplus
            // of 0.2 s per round adds up, but the third check still comes at 119.4 s, before the
            // third delivery at 120 s.
            game.Run(39f);
            Assert.Equal(k, Delivered.Count);
            game.Run(1.2f);
            var box = Assert.Single(Delivered.Skip(k));
            Assert.Equal(new[] { ItemType.Bread, ItemType.Salt, ItemType.WaterBottle }[k], box.boxData.productType);
            Assert.Equal(game.data.GetItemPricingData(box.boxData.productType).packingQuantity, box.GetQuantity());
            // Height is left out of the comparison; only the place on the ground identifies the
            // drop point.
            var p = box.transform.position;
            Assert.True(MathF.Abs(p.X - drops[k].position.X) < 0.05f && MathF.Abs(p.Z - drops[k].position.Z) < 0.05f,
                $"delivery {k} is at {p}, not at drop point {k} ({drops[k].position})");
            Assert.Equal(OrderSystem.DeliveredPrompt, game.prompts[^1]);
            Assert.Equal(2 - k, orders.orders.Count);
            // The next order starts its own full countdown.
            if (k < 2) Assert.InRange(timer.tempTime, 38.5f, 40f);
            else Assert.True(timer.istimeCompleted);
        }
        Assert.False(timer.widget.activeSelf);
    }

    [Fact]
    public void A_furniture_order_of_3_pieces_arrives_as_3_crates_stacked_at_one_point()
    {
        game.Queue(Furniture(RackType.DrySingleRack, 3));
        // Three pieces take 70 s. The run stops on the first frame that shows any crate, so the
        // count of three below also proves that they come in the same frame, and the spacing is
        // measured before they have time to settle.
        Assert.True(game.live.RunUntil(() => Delivered.Count > 0, 71f), "the crates did not arrive");
        var crates = Delivered;
        Assert.Equal(3, crates.Count);
        Assert.All(crates, c => Assert.Equal((BoxType.Crate, ItemType.Furniture, RackType.DrySingleRack, true),
            (c.boxData.boxType, c.boxData.productType, c.boxData.racktype, c.boxData.isCrate)));
        var p = crates.Select(c => c.transform.position).ToList();
        Assert.All(p, q => Assert.True(Vector2.Distance(new(q.X, q.Z), new(p[0].X, p[0].Z)) < 0.05f, $"crates spread out: {string.Join(", ", p)}"));
        Assert.Equal(orders.crateOffset, p[1].Y - p[0].Y, 2);
        Assert.Equal(orders.crateOffset, p[2].Y - p[1].Y, 2);
    }

    [Fact]
    public void A_delivered_crate_opens_into_its_rack_which_is_placed_with_Enter()
    {
        game.Queue(Furniture(RackType.Freezer, 1));
        Assert.True(game.live.RunUntil(() => Delivered.Count == 1, 41f), "the crate did not arrive");
        game.Run(1.5f); // it settles
        var crate = Delivered[0];
        int racks = RacksManager.instance!.racks.Count;
        game.live.input.cursorLocked = true;
        PlayerDriver.StandAtBox(game.live, crate, frames: 2);
        game.Tap(KeyBindings.KeyFor(PlayerAction.Interact));
        game.Run(0.5f);
        Assert.Same(crate, PlayerController.Instance!.GetGrabedBox());
        PlayerDriver.StandAndAim(game.live, new Vector3(-1.5f, 0f, 5.6f), new Vector3(-1.5f, 0.5f, 8.5f), frames: 2);
        game.Tap(KeyBindings.KeyFor(PlayerAction.OpenCrate));
        game.Run(1.5f);
        // Opening the crate already registers the rack, at the end of the list, before it has been
        // placed. Placing it is what clears AllowToPicked.
        Assert.Equal(racks + 1, RacksManager.instance.racks.Count);
        var rack = RacksManager.instance.racks[^1];
        Assert.Equal(RackType.Freezer, rack.rackData.type);
        game.Tap(KeyBindings.KeyFor(PlayerAction.PlaceRack));
        game.Run(1f);
        Assert.False(rack.AllowToPicked, "the rack was not put down");
        Assert.DoesNotContain(crate, Boxes);
    }

    [Fact]
    public void A_delivery_to_a_point_where_boxes_lie_is_stacked_on_top_of_them()
    {
        // The new game's box lies on the first drop point.
        var first = Boxes.Single();
        var point = orders.DropPts[0].position;
        // Checks the starting condition: without a box already lying at the first drop point, the
        // stacking check would prove nothing.
        Assert.True(Vector2.Distance(new(first.transform.position.X, first.transform.position.Z), new(point.X, point.Z)) < 0.4f);
        game.Queue(Product(ItemType.Bread, 2));
        game.Run(56f);
        var delivered = Delivered;
        Assert.Equal(2, delivered.Count);
        float top = first.boxCollider.bounds.max.Y;
        // The delivered boxes must have their undersides at or above the top of the first box; the
        // 0.01 allows for slight contact overlap.
        Assert.All(delivered, b => Assert.True(b.boxCollider.bounds.min.Y >= top - 0.01f, $"a box at {b.transform.position} was put into the one below"));
    }

    [Fact]
    public void Power_delivers_at_once_at_the_current_price_and_not_twice_within_a_second()
    {
        game.Queue(Product(ItemType.Bread, 4), Product(ItemType.Salt, 1));
        game.Run(1f);
        int price = timer.orderData.energy;
        // One unit short of the price, to show that a refusal delivers nothing and takes no power.
        game.power = price - 1;
        game.ButtonNamed("PowerBtn").Click();
        Assert.Equal(OrderHandler.NotEnoughPower, game.prompts[^1]);
        Assert.Empty(Delivered);
        Assert.Equal(price - 1, game.power);

        game.power = 50;
        // No time has run since the refusal, so this click also shows that a refused attempt does
        // not start the one-second wait; only a paid delivery does.
        game.ButtonNamed("PowerBtn").Click();
        Assert.Equal(4, Delivered.Count);
        Assert.Equal(50 - price, game.power);
        // The salt order now counts down; paying again at once is refused.
        Assert.Equal(ItemType.Salt, Assert.Single(orders.orders).ItemType);
        int before = game.power;
        // More than 40 power is left and the salt order started at a price of 4, so it is the wait
        // that refuses here, although the prompt is the one for too little power.
        game.ButtonNamed("PowerBtn").Click();
        Assert.Equal(OrderHandler.NotEnoughPower, game.prompts[^1]);
        Assert.Equal(before, game.power);
        game.Run(1.1f);
        game.ButtonNamed("PowerBtn").Click();
        Assert.Equal(5, Delivered.Count);
        Assert.Empty(orders.orders);
    }

    private sealed class Advert(bool watched, Action? whileShowing = null) : IRewardedAdSource
    {
        public bool isReady => true;
        public void Show(AdCallLocation location, Action<bool> done)
        {
            Assert.Equal(AdCallLocation.QuickDelivery, location);
            // The callback runs before the result is reported, so whatever it does to the game
            // happens while the advert still counts as showing.
            whileShowing?.Invoke();
            done(watched);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_advert_delivers_at_once_and_a_skipped_one_changes_nothing(bool watched)
    {
        AdsManager.Instance!.rewardedSource = new Advert(watched);
        game.Queue(Product(ItemType.Bread, 1));
        game.Run(5f);
        float left = timer.tempTime;
        int power = game.power;
        game.ButtonNamed("AdvertBtn").Click();
        Assert.Equal(watched ? 1 : 0, Delivered.Count);
        Assert.Equal(watched, timer.istimeCompleted);
        Assert.Equal(power, game.power);
        // Exact equality works because a click runs no frame, so the countdown has had no chance
        // to move.
        if (!watched) Assert.Equal(left, timer.tempTime);
        Assert.False(orders.rewardedPause);
    }

    [Fact]
    public void The_time_an_advert_pauses_the_game_is_not_counted_as_time_away()
    {
        game.Queue(Product(ItemType.Bread, 4));
        game.Run(10f);
        float left = timer.tempTime;
        // The advert pauses the game, lets a minute pass on the wall clock and resumes, all before
        // it reports that it was not watched to the end.
        AdsManager.Instance!.rewardedSource = new Advert(false, () =>
        {
            game.live.Pause();
            Wait(60);
            game.live.Resume();
        });
        game.ButtonNamed("AdvertBtn").Click();
        Assert.Empty(Delivered);
        Assert.False(timer.istimeCompleted);
        // A pause stores the time left as whole seconds, so the fraction is lost even though the
        // 60 s are not charged.
        Assert.Equal(MathF.Floor(left), timer.tempTime, 2);

        // A pause that is no advert counts.
        game.live.Pause();
        Wait(30);
        game.live.Resume();
        Assert.Equal(MathF.Floor(left) - 30, timer.tempTime, 2);
    }

    /// <summary>
    /// Running 20 s first leaves 65 of the 85 s of a four-pack order; the orders behind it keep
    /// their full 40 and 55 s. Null in the last column means that the queue is empty on return.
    /// </summary>
    public static TheoryData<int[], float, double, int, float?> Absences => new()
    {
        // packs of the queued orders, seconds run before closing, seconds away, orders delivered on return, head's seconds left
        { new[] { 4 }, 20f, 30, 0, 35f },            // shorter: 65 left, 30 away
        { new[] { 4 }, 20f, 50, 0, 15f },            // 50 away of the 65 left: its countdown had run 20 s before closing, not after
        { new[] { 4 }, 20f, 600, 1, null },          // longer: delivered
        { new[] { 4 }, 20f, 65, 1, null },           // exactly the time left
        { new[] { 4, 1, 2 }, 20f, 100, 1, 5f },      // 65 cover the first, 35 of the second's 40
        { new[] { 4, 1, 2 }, 20f, 150, 2, 10f },     // 65 + 40 cover two, 45 of the third's 55
        { new[] { 4, 1, 2 }, 20f, 160, 3, null },    // and 55 all three
        { new[] { 4 }, 20f, -3600, 0, 65f },         // the clock went back: nothing credited
        { new[] { 4 }, 20f, 0, 0, 65f },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Time_away_is_credited_to_the_queue_in_order_on_the_next_start(int[] packs, float run, double away, int delivered, float? left)
    {
        game.Queue(packs.Select(p => Product(ItemType.Bread, p)).ToArray());
        game.Run(run);
        game.Restart(TimeSpan.FromSeconds(away));

        // Each pack arrives as one box, so the packs of the delivered orders add up to the
        // expected boxes. For 4, 1 and 2 packs with two orders delivered that is 5.
        int boxes = packs.Take(delivered).Sum();
        Assert.Equal(boxes, Delivered.Count);
        Assert.Equal(packs.Length - delivered, orders.orders.Count);
        if (orders.orders.Count == 0) Assert.True(timer.istimeCompleted && !timer.widget.activeSelf, "a countdown runs with nothing queued");
        if (left is { } l && l > 0)
        {
            Assert.False(timer.istimeCompleted);
            // The frames of loading count down a little of it as well.
            Assert.InRange(timer.tempTime, l - 2f, l);
            Assert.True(timer.widget.activeSelf);
        }
        // The orders that were not reached keep their full countdowns.
        foreach (var (o, p) in orders.orders.Skip(1).Zip(packs.Skip(delivered + 1)))
            Assert.Equal(OrderSystem.DurationFor(p, false), o.durationInSeconds);
        // What the time away covered was put down without the widget playing out; a head the time away did not
        // reach runs on, one it reached exactly is delivered on the first frames.
        game.Run(0.1f);
        Assert.Equal(boxes + (left == 0f ? packs[delivered] : 0), Delivered.Count);
    }

    [Fact]
    public void A_queue_saved_mid_countdown_comes_back_with_its_seconds_left_and_its_power_price()
    {
        game.Queue(Product(ItemType.Bread, 4), Furniture(RackType.Freezer, 1));
        game.Run(30.5f);
        int price = timer.orderData.energy;
        game.Restart(TimeSpan.Zero);

        Assert.Equal(new[] { ItemType.Bread, ItemType.Furniture }, orders.orders.Select(o => o.ItemType));
        // 85 - 30.5 leaves 54.5 s, saved as 54. The remaining time takes the place of the head's
        // full duration, while the freezer behind it keeps its 40 s.
        Assert.Equal(54, orders.orders[0].durationInSeconds);
        Assert.InRange(timer.tempTime, 52f, 54f);
        Assert.Equal(price, timer.orderData.energy + 1); // the first frame after start-up takes a step
        Assert.Equal(40, orders.orders[1].durationInSeconds);
        Assert.True(orders.orders[1].isCrate);
        Assert.Empty(Delivered);
        // Long enough for the 54 s of the bread but not for the freezer after it, hence four boxes
        // and no crate.
        game.Run(55f);
        Assert.Equal(4, Delivered.Count);
    }

    [Fact]
    public void A_pause_and_resume_in_one_session_shortens_the_countdown_by_the_time_away_and_keeps_the_queue()
    {
        game.Queue(Product(ItemType.Bread, 4), Product(ItemType.Salt, 2));
        game.Run(10f);
        game.live.Pause();
        // Pausing moves the queue into the save data, so the live list is empty until the game
        // resumes.
        Assert.Empty(orders.orders);
        Assert.Equal(2, game.shopData.orderData.Count);
        // The notification is timed for the whole queue: 75 s left on the first order plus the
        // second's full 55 s.
        Assert.Equal((OrderSystem.NotificationTitle, 75 + 55), (orders.scheduledNotification?.title, orders.scheduledNotification?.seconds));
        // Losing focus and then closing the window saves twice; the queue is not lost by the second.
        Assert.True(game.data.SaveGame());
        Assert.Equal(2, game.shopData.orderData.Count);
        Wait(20);
        game.live.Resume();
        Assert.Null(orders.scheduledNotification);
        Assert.Equal(2, orders.orders.Count);
        Assert.Equal(55f, timer.tempTime, 0);
        // Both orders now show 55 for different reasons: the head is 75 less the 20 s away, the
        // second is its untouched full duration.
        Assert.Equal(55, orders.orders[1].durationInSeconds);
    }

    [Fact]
    public void A_saved_order_for_goods_the_catalogue_lacks_is_dropped_with_a_notice_and_bad_numbers_are_clamped()
    {
        game.Queue(Product(ItemType.Bread, 1), Product(ItemType.Salt, 1), Furniture(RackType.Freezer, 1), Product(ItemType.Lemon, 1));
        // The pause fills the saved list, which can then be altered before it is written and
        // loaded again.
        game.live.Pause();
        var saved = game.shopData.orderData;
        saved[0] = saved[0] with { durationInSeconds = 100000, energy = -5 };
        // An unknown product here and an unknown rack type on the next line make up the two
        // dropped deliveries in the notice.
        saved[1] = saved[1] with { ItemType = (ItemType)9999 };
        saved[2] = saved[2] with { RackType = (RackType)77 };
        saved[3] = saved[3] with { durationInSeconds = -40, bulkQuantitiy = 0 };
        saved.Add(Product(ItemType.WaterBottle, 500) with { durationInSeconds = 20, energy = 500 });
        Assert.True(game.data.SaveGame());
        game.Restart(TimeSpan.Zero);

        Assert.Contains("2 deliveries of goods no longer sold were dropped", UIManager.instance!.promptText.text);
        Assert.Equal(new[] { ItemType.Bread, ItemType.Lemon, ItemType.WaterBottle }, orders.orders.Select(o => o.ItemType));
        // The duration is capped at the full 40 s of one pack, and the price is raised to the
        // minimum of 1.
        Assert.Equal((40, 1), (orders.orders[0].durationInSeconds, orders.orders[0].energy));
        Assert.Equal((0, 1), (orders.orders[1].durationInSeconds, orders.orders[1].bulkQuantitiy));
        // 500 packs are cut to 10, and the price to that size's starting price, 10 + 3 = 13. The
        // 20 s stay, being within the 175 s allowed for ten packs.
        Assert.Equal((20, 10, 13), (orders.orders[2].durationInSeconds, orders.orders[2].bulkQuantitiy, orders.orders[2].energy));
        Assert.InRange(timer.tempTime, 38f, 40f);
        // Covers the bread's 40 s and the lemons' 0 s, but not the 20 s of the water behind them.
        game.Run(41f);
        Assert.Equal(2, Delivered.Count); // the bread, then the lemons at once
        Assert.Equal(ItemType.WaterBottle, Assert.Single(orders.orders).ItemType);
    }
}
