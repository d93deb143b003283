/*
 * Checks that a running scene takes its settings from the content folder it is built from, once
 * with the shipped values and once with edited ones. Each case copies the content, edits the copy
 * through Set if asked, loads the settings from it, points Application.contentPath there and then
 * builds the game. The loaded settings are compared with the live managers, a customer figure, the
 * counter and the clock. The content path is shared static state, so it is restored whatever
 * happens.
 */
using System.Text.Json.Nodes;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Tests.Data;
using CornerShop.UI;

namespace CornerShop.Tests.Scenes;

/// <summary>The running scene takes its customer, counter and clock settings from the content files it was built from.</summary>
public sealed class SceneSettingsTests
{
    /// <summary>Edits that move every checked value away from the shipped one (and so from the fallback).</summary>
    private static readonly (string file, string path, string value)[] Changed =
    {
        ("customers.json", "population.populationLimit", "13"),
        ("customers.json", "population.spawnDelay", "5.5"),
        ("customers.json", "population.inShopCustomerLimit", "3"),
        ("customers.json", "population.CheckoutItemsLimit", "6"),
        ("customers.json", "population.shopCheckTimerDelay", "3"),
        ("customers.json", "population.gender", "4"),
        ("customers.json", "population.initialFemaleFigures", "5"),
        ("customers.json", "population.initialMaleFigures", "6"),
        ("customers.json", "figures.turnSpeed", "300"),
        ("customers.json", "figures.unitsWanted", "[2, 3]"),
        ("checkout.json", "drawer.changeReturnFactor", "3"),
        ("checkout.json", "cardMachine.wholeNumberLimit", "5"),
        ("checkout.json", "cardMachine.totalLenght", "9"),
        ("checkout.json", "customerNotes", "[2, 10, 50]"),
        ("tuning.json", "dayClock.fullDayOfRealTimeMinutes", "7"),
    };

    /// <summary>
    /// The unedited run also holds the fallbacks to the shipped files. The edited run is needed
    /// because a part that ignored its file and kept the fallback would pass the first one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scene_runs_on_the_settings_of_its_content_files(bool edited)
    {
        // Works on a copy, so the edits never touch the shipped content.
        string folder = ContentTests.CopyContent();
        string shipped = Application.contentPath;
        try
        {
            if (edited)
                foreach (var (file, path, value) in Changed) Set(Path.Combine(folder, file), path, value);
            var customers = CustomerSettings.Load(folder);
            var checkout = CheckoutTuning.Load(folder);
            var clock = Tuning.Load(folder).dayClock;
            if (!edited)
            {
                // What a part made without content starts with agrees with the shipped files.
                Assert.Equal(CustomerSettings.Fallback with { unitsWanted = customers.unitsWanted }, customers);
                // Record equality compares a collection member by reference, so the line above
                // borrows the loaded one to compare the rest, and this line compares the elements.
                Assert.Equal(CustomerSettings.Fallback.unitsWanted, customers.unitsWanted);
                Assert.Equal(CheckoutTuning.Fallback with { customerNotes = checkout.customerNotes }, checkout);
                Assert.Equal(CheckoutTuning.Fallback.customerNotes, checkout.customerNotes);
                Assert.Equal(DayClockTuning.Fallback, clock);
            }

            // Must be set before the fixture is built, because the scene reads its content while
            // loading.
            Application.contentPath = folder;
            using var game = new GameFixture(seed: 4);
            game.Load();
            var manager = AI_Manager.instance!;
            Assert.Equal(customers.populationLimit, manager.populationLimit);
            Assert.Equal(customers.spawnDelay, manager.spawnDelay);
            Assert.Equal(customers.inShopCustomerLimit, manager.inShopCustomerLimit);
            // The queue has one more point than the shop's customer limit: a limit of 3 gives 4
            // points.
            Assert.Equal(customers.inShopCustomerLimit + 1, manager.QueuePoints.Length);
            Assert.Equal(customers.CheckoutItemsLimit, manager.CheckoutItemsLimit);
            Assert.Equal(customers.shopCheckTimerDelay, manager.shopCheckTimerDelay);
            Assert.Equal(customers.gender, manager.gender);
            int figures = customers.initialFemaleFigures + customers.initialMaleFigures;
            // Figures are made over several frames, so the test waits up to ten seconds. The
            // edited case needs 5 + 6 = 11, and the exact check that follows catches any made
            // beyond that.
            game.host.RunUntil(() => manager.createdFigures >= figures, 10f);
            Assert.Equal(figures, manager.createdFigures);
            var figure = manager.femalePooledCustomers.Concat(manager.malePooledCustomers).First();
            Assert.Equal(customers.unitsWanted, figure.pickUpPropability.propabiliyArr);
            Assert.Equal(customers.turnSpeed, figure.agent.turnSpeed);

            Assert.Equal(checkout.customerNotes, CheckoutHandler.instance!.customerNotes);
            // The payment methods are only read after this call has made sure they exist.
            figure.EnsurePaymentProps();
            Assert.Equal(checkout.customerNotes, figure.paymentMethods[0].cashAmount);
            Assert.Equal(checkout.changeReturnFactor, CurrencyExchanger.instance!.changeReturnFactor);
            var machine = CardMachine.Instance!;
            Assert.Equal((checkout.wholeNumberLimit, checkout.percisionNumberLimit, checkout.totalLenght),
                (machine.wholeNumberLimit, machine.percisionNumberLimit, machine.totalLenght));

            var time = UIManager.instance!.Timesystem!;
            Assert.Equal((clock.fullDayOfRealTimeMinutes, clock.shopOpeningHour, clock.shopClosingHour),
                (time.fullDayOfRealTimeMinutes, time.shopOpeningHour, time.shopClosingHour));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted only after the scene has ended.
            Application.contentPath = shipped;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Follows a dotted path to one value and replaces it. "figures.unitsWanted" steps into figures
    /// and sets unitsWanted there. The value is parsed as JSON, so "13" becomes a number and "[2,
    /// 3]" an array. Comments in the file are skipped on reading and are gone from the rewritten
    /// copy.
    /// </summary>
    private static void Set(string file, string path, string value)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!;
        var parts = path.Split('.');
        var node = root;
        foreach (var p in parts[..^1]) node = node[p]!;
        node[parts[^1]] = JsonNode.Parse(value);
        File.WriteAllText(file, root.ToJsonString());
    }
}
