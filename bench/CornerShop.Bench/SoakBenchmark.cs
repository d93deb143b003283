using System.Diagnostics;
using System.Globalization;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// Many working days of the busy-day shop headless, played the way a tireless player would: behind the counter all
/// day, every customer scanned and paid the moment the counter allows (card typed exactly, cash counted back
/// exactly), the day ended as soon as it can be, every shelf filled back up and the sign opened again.
/// <para>Prints the customers served, the days on which the queue stalled (customers waited and nobody was served,
/// nobody reached the counter for two minutes, or the day ended with someone still queued), how far the wallet is
/// from the start plus every booked bill and the days' takings from those bills (in cents, summed exactly), the most
/// scene objects seen after the first days, and the wall time; then the object count by day. Exit code 1 when a day
/// stalled or money drifted.</para>
/// <para>Usage: <c>soak [--days N] [--seed N] [--fps N] [--limit N] [--reopen-after S]</c> (300 days, seed 7, 30 frames a
/// second, the scene's customer limit, the sign opened 1 s after the next day is prepared).</para>
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    /// <summary>Simulated seconds after the closing hour that the last customers get to leave before the day is ended anyway.</summary>
    private const float LastCustomersSeconds = 600f;
    /// <summary>The object count is taken as flat from this day on (pools fill during the first days).</summary>
    private const int SettledFromDay = 5;
    /// <summary>Simulated seconds with customers queued and nobody at the counter that count as a stall.</summary>
    private const float StallSeconds = 120f;
    /// <summary>Game seconds after which a day that has not ended counts as stalled and the next is started.</summary>
    private const float DayLimitSeconds = 3600f;

    public string name => "soak";
    public string description => "many working days served as fast as the counter allows; stalls, money drift, object growth";

    public int Run(string[] args)
    {
        int days = 300, seed = 7;
        float reopenAfter = 1f;
        int fps = 30, limit = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--days") days = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--fps") fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--limit") limit = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--reopen-after") reopenAfter = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        var clock = Stopwatch.StartNew();
        using var soak = new Soak(seed, fps, limit) { reopenAfter = reopenAfter };
        var result = soak.Run(days);
        clock.Stop();

        Console.WriteLine(string.Join(' ',
            "soak",
            $"days={days}",
            $"served={result.served}",
            $"stalled_days={result.stalledDays}",
            $"money_error_cents={result.moneyErrorCents}",
            $"max_objects={result.maxObjects}",
            string.Create(CultureInfo.InvariantCulture, $"wall_s={clock.Elapsed.TotalSeconds:F1}")));
        Console.WriteLine("  objects by day: " + string.Join(", ", result.objectsByDay.Select(o => $"{o.day}={o.objects}"))
                          + $"; figures made {result.figures}; queue faults {soak.queueFaults}; cash {Money.ToMoneyText(result.cashCents)}");
        foreach (var line in result.stalls.Take(5)) Console.WriteLine("  stalled: " + line);
        return result.stalledDays == 0 && result.moneyErrorCents == 0 && soak.queueFaults == 0 ? 0 : 1;
    }

    private sealed record SoakResult(int served, int stalledDays, long moneyErrorCents, int maxObjects,
        List<(int day, int objects)> objectsByDay, int figures, long cashCents, List<string> stalls);

    /// <summary>The busy-day game in a data folder of its own, with the player behind the counter.</summary>
    private sealed class Soak : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-soak-").FullName;
        private readonly GameHost _host;
        private readonly Dictionary<ShelfHandler, Shelf> _fullShelves = new();
        /// <summary>Simulated seconds between the next day being prepared and the sign being opened.</summary>
        public float reopenAfter = 1f;
        /// <summary>Moments the queue held someone twice, someone not inside, or someone leaving (at most a few are printed).</summary>
        public int queueFaults;

        public Soak(int seed, int fps, int limit)
        {
            // The shop is what is measured: the house network fills no advert, so none holds the game.
            CornerShop.Monetization.HouseAdNetwork.fillPercentOverride = 0;
            var setup = new GameSetup { seed = seed, scenario = BusyDay.Name };
            _host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = seed, dataFolder = _folder, frameTime = 1f / fps });
            if (!_host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 30f)) throw new InvalidOperationException("the game did not load");
            StandInRacks.EnsureStocked();
            if (limit > 0) SimDayBenchmark.Day.SetShopLimit(AI_Manager.instance!, limit);
            _host.RunFor(1f);
            foreach (var rack in RacksManager.instance!.racks)
                foreach (var shelf in rack.shelvesHandlers)
                    if (shelf.shelfData.itemType != ItemType.None) _fullShelves[shelf] = shelf.shelfData with { ItemQuantity = shelf.capacity };
            var counter = _host.scene.FindFirst<Counter>();
            if (counter != null) counter.ActiveCounter();
            else CheckoutHandler.instance!.CheckoutLogin();
        }

        private static ref ShopData data => ref DataManager.Instance!.shopData;
        private static AI_Manager manager => AI_Manager.instance!;
        private static CheckoutHandler handler => CheckoutHandler.instance!;

        public SoakResult Run(int days)
        {
            long startCents = data.playerData.CashInCents();
            long bookedCents = 0;
            int served = 0, stalledDays = 0, maxObjects = 0;
            long incomeCents = 0;
            var objectsByDay = new List<(int day, int objects)>();
            var stalls = new List<string>();
            var tap = _host.scene.FindFirst<CounterTap>()!;
            var time = UIManager.instance!.Timesystem!;

            for (int day = 1; day <= days; day++)
            {
                int servedToday = 0;
                bool queueSeen = false;
                double closedAt = double.NaN, lastProgress = _host.time, dayStartedAt = _host.scene.clock.unscaledTime;
                bool stallNoted = false;
                while (true)
                {
                    _host.Step();
                    if (_host.scene.clock.unscaledTime - dayStartedAt > DayLimitSeconds)
                    {
                        stallNoted = true;
                        stalls.Add($"day {data.dayStats.count}: did not end within {DayLimitSeconds} s");
                        break;
                    }
                    if (ServeIfReady(tap, ref bookedCents)) servedToday++;
                    CheckQueue();
                    if (manager.customerQueue.Count > 0) queueSeen = true;
                    if (handler.currAi != null || manager.customerQueue.Count == 0) lastProgress = _host.time;
                    else if (_host.time - lastProgress > StallSeconds && !stallNoted)
                    {
                        stallNoted = true;
                        stalls.Add($"day {data.dayStats.count} {data.dayStats.hours}:{data.dayStats.minutes:00}: nobody at the counter for {StallSeconds} s, queue "
                                   + Describe(manager.customerQueue));
                    }
                    ref var stats = ref data.dayStats;
                    if (stats.isWorkingHours) continue;
                    if (double.IsNaN(closedAt)) closedAt = _host.time;
                    if (manager.inShopCustomer.Count == 0 && handler.currAi == null) break;
                    if (_host.time - closedAt > LastCustomersSeconds) break;

                }
                served += servedToday;
                if (queueSeen && servedToday == 0 || manager.customerQueue.Count > 0 || stallNoted)
                {
                    stalledDays++;
                    stalls.Add($"day {data.dayStats.count}: served {servedToday}, queue {Describe(manager.customerQueue)}");
                }
                int objects = _host.scene.AllObjects().Count();
                if (day >= SettledFromDay) maxObjects = Math.Max(maxObjects, objects);
                if (day is 1 or SettledFromDay || day % 50 == 0 || day == days) objectsByDay.Add((day, objects));
                incomeCents += Money.ToCents(data.dayStats.income);
                if (day == days) break;
                NextDay(time);
            }
            long cash = data.playerData.CashInCents();
            // The wallet against the start plus every bill booked, and the days' takings against the same bills.
            long error = Math.Abs(cash - (startCents + bookedCents)) + Math.Abs(incomeCents - bookedCents);
            return new SoakResult(served, stalledDays, error, maxObjects, objectsByDay, manager.createdFigures, cash, stalls);
        }

        /// <summary>Notes a queue that holds someone twice, someone no longer inside or someone on the way out.</summary>
        private void CheckQueue()
        {
            var q = manager.customerQueue;
            for (int k = 0; k < q.Count; k++)
            {
                var c = q[k];
                string? bad = q.IndexOf(c) != k ? "twice in the queue"
                    : !manager.inShopCustomer.Contains(c) ? "queued but not inside"
                    : c.sleep || c.goingForSleep ? "queued but leaving" : null;
                if (bad == null) continue;
                if (++queueFaults <= 5)
                    Console.WriteLine($"  queue fault: day {data.dayStats.count} {data.dayStats.hours}:{data.dayStats.minutes:00}: customer {k} {bad}; queue {Describe(q)}");
                return;
            }
        }

        /// <summary>Serves the customer at the counter as far as it can this frame; true when one was paid off.</summary>
        private bool ServeIfReady(CounterTap tap, ref long bookedCents)
        {
            var ai = handler.currAi;
            if (ai == null || handler.items.Count == 0 && BillingMethod.OfferedIn(_host.scene) == null
                && CardMachine.Instance is not { isOpen: true } && CurrencyExchanger.instance is not { isOpen: true })
                return false;
            if (handler.items.Count > 0 && handler.items.All(i => i.isReady)) tap.ScanNext();
            if (BillingMethod.OfferedIn(_host.scene) != null) tap.TakeOfferedPayment();
            float bill = handler.customerBill;
            if (CardMachine.Instance is { isOpen: true } card)
            {
                foreach (char c in bill.ToString("0.00", CultureInfo.InvariantCulture)) card.AddNumber(c.ToString());
                card.Pay();
            }
            else if (CurrencyExchanger.instance is { isOpen: true } drawer)
            {
                float left = drawer.change;
                foreach (var (value, _, _) in CheckoutBuilder.Denominations.Reverse())
                    while (left >= value - 0.001f)
                    {
                        drawer.CountChange(value);
                        left = Extension.RoundToDecimalPlaces(left - value, 2);
                    }
                drawer.Pay();
            }
            else return false;
            if (handler.currAi == ai && !ai.billPaid) return false;
            bookedCents += Cents(bill);
            return true;
        }

        private void NextDay(Progression.TimeSystem time)
        {
            // The end-day button, then the statistics panel's next-day button.
            time.DayEndButton();
            if (data.dayStats.servedCustomerCount != 0) time.StartNextDay();
            foreach (var (shelf, full) in _fullShelves) shelf.SetSHelf(full);
            if (reopenAfter > 0f) _host.RunFor(reopenAfter);
            OnOff.instance!.InteractWithBtn();
            if (!data.dayStats.isWorkingHours) throw new InvalidOperationException($"the sign did not open day {data.dayStats.count}");
        }

        private static string Describe(List<AIController> queue) =>
            queue.Count == 0 ? "empty" : string.Join(", ", queue.Select(c =>
                $"{c.currAction}{(c.sleep ? " asleep" : "")}{(c.goingForSleep ? " leaving" : "")}{(manager.inShopCustomer.Contains(c) ? "" : " not-inside")}"));

        private static long Cents(float dollars) => Money.ToCents(dollars);

        public void Dispose()
        {
            _host.Dispose();
            Application.ResetForTests();
            Application.UseDataFolder(null);
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }
}
