/*
 * Builds a busy game, puts entries into its static state, tears the host down and checks that
 * nothing static still holds on to the scene. Reflection over the game's assembly finds the single
 * instances and static lists, so a newly added one is covered without changing the test. The order
 * matters: everything is first shown to be set or filled while the scene runs, because an empty
 * result after teardown proves nothing otherwise.
 */
using System.Collections;
using System.Reflection;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.World;

namespace CornerShop.Tests.Scenes;

public sealed class SceneTeardownTests : IDisposable
{
    /// <summary>
    /// A data folder of its own keeps what the game writes away from other runs.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-teardown-").FullName;

    public void Dispose()
    {
        Application.ResetForTests();
        Application.UseDataFolder(null);
        // A file still held open must not turn a passing test into a failure, so a failed delete
        // is ignored.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The public static <c>instance</c>/<c>Instance</c> properties of the game's components.</summary>
    private static (string name, Func<object?> read)[] SingleInstances() =>
        typeof(GameWorld).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Static)
                .Where(p => p.Name is "instance" or "Instance" && p.PropertyType == t)
                .Select(p => (t.Name + "." + p.Name, (Func<object?>)(() => p.GetValue(null)))))
            .ToArray();

    /// <summary>Every static list field in the game, whatever its visibility.</summary>
    private static (string name, IList list)[] StaticLists() =>
        typeof(GameWorld).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                .Select(f => (t.Name + "." + f.Name, (IList)f.GetValue(null)!)))
            .ToArray();

    [Fact]
    public void A_torn_down_busy_scene_leaves_no_instance_and_no_listed_state_behind()
    {
        var setup = new GameSetup { seed = 3, scenario = BusyDay.Name };
        var host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = 3, dataFolder = _folder, frameTime = 0.02f });
        // Waits for a customer inside the shop, because the next lines need one to carry payment
        // props.
        Assert.True(host.RunUntil(() => AI_Manager.instance is { inShopCustomer.Count: > 0 }, 60f), "no customer came in");
        var customer = AI_Manager.instance!.inShopCustomer[0];
        customer.EnsurePaymentProps();
        customer.paymentMethods[1].BillingDetails(5f);
        EventsTracker.TrackEvent("teardown_check");
        ADSCaller.PlayInterstital(AdCallLocation.InterIdle);

        var singles = SingleInstances();
        // Assert.All passes on an empty array, so this lower bound guards against the reflection
        // filter quietly matching too little.
        Assert.True(singles.Length >= 19, string.Join(", ", singles.Select(s => s.name)));
        // The loading splash is the one manager that ends with its part of the scene (once the game is loaded).
        Assert.All(singles.Where(s => s.name != "SplashManager.instance"), s => Assert.True(s.read() != null, s.name + " was not set by the running scene"));
        // Every manager keeps itself in the one registry, so tearing down clears it whatever its own code does.
        Assert.All(singles.Where(s => s.read() != null), s => Assert.True(SceneInstances.instances.Any(r => ReferenceEquals(r.instance, s.read())), s.name + " is not kept in SceneInstances"));
        // These are references to the lists themselves, taken before teardown, so the later check
        // sees whether those same lists were emptied.
        var lists = StaticLists();
        Assert.All(new[] { "BillingMethod.Offered", "EventsTracker.Recent", "ADSCaller.Requests" },
            n => Assert.Contains(lists, l => l.name == n && l.list.Count > 0));

        host.Dispose();

        // The getters are called again here. They return plain objects, so a destroyed component
        // that is still referenced counts as left behind.
        Assert.All(singles, s => Assert.True(s.read() == null, s.name + " outlived its scene"));
        Assert.All(SceneInstances.instances, s => Assert.True(s.instance == null, s.type.Name + " outlived its scene"));
        Assert.All(lists, l => Assert.True(l.list.Count == 0, $"{l.name} kept {l.list.Count} entries"));
        Assert.All(SceneInstances.lists, l => Assert.True(l.count == 0, $"{l.name} kept {l.count} entries"));
        Assert.Empty(EventsTracker.recentEvents);
        Assert.Empty(ADSCaller.interstitialRequests);
    }
}
