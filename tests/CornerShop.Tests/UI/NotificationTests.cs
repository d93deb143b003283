/*
 * Tests delivery notifications over a real D-Bus session bus. SessionBus starts a daemon with its
 * socket in a temporary folder, NotificationListener takes the notification service's name there
 * and queues the calls it receives, and the tests point NotificationManager at that bus and wait
 * on the queues. The bus must exist before the listener, and the listener before anything is sent;
 * the using declarations then dispose them in reverse order. The last test needs no daemon, since
 * it covers addresses with no bus behind them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using CornerShop.Engine;
using CornerShop.UI;
using Tmds.DBus.Protocol;

namespace CornerShop.Tests.UI;

/// <summary>A test that needs <c>dbus-daemon</c>; skipped, with the reason, on a machine without it.</summary>
public sealed class NeedsDBusDaemonFactAttribute : FactAttribute
{
    public NeedsDBusDaemonFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped; left null, the test runs.
        if (SessionBus.DaemonPath == null) Skip = "dbus-daemon is not installed, so no session bus can be started (CI installs it)";
    }
}

/// <summary>A private session bus started for one test and stopped after it.</summary>
public sealed class SessionBus : IDisposable
{
    /// <summary>
    /// The first PATH folder holding the program wins; null means none does.
    /// </summary>
    public static readonly string? DaemonPath =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);

    private readonly Process _daemon;
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-bus-").FullName;

    public SessionBus()
    {
        // DaemonPath is not null only where the daemon is installed, so tests using this class
        // need NeedsDBusDaemonFact.
        var info = new ProcessStartInfo(DaemonPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so Kill reaches it.
        // --print-address=1 writes the address to standard output, which is redirected for reading
        // below.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(_folder, "bus") })
            info.ArgumentList.Add(a);
        _daemon = Process.Start(info)!;
        // The printed line gives the address and shows that the daemon is up. Reading it as a task
        // lets the wait be limited to 10 s.
        var line = _daemon.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)), "dbus-daemon did not say its address");
        address = line.Result!.Trim();
    }

    public string address { get; }

    public void Dispose()
    {
        // The wait lets the daemon end before its folder is deleted.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>Owns org.freedesktop.Notifications on a bus and keeps what it is asked to show and to close.</summary>
public sealed class NotificationListener : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Incremented before use, so the first notification gets id 42.
    /// </summary>
    private uint _next = 41;

    /// <summary>
    /// The connection's handler adds to these queues while the test thread takes from them with a
    /// timeout, hence blocking collections.
    /// </summary>
    public readonly BlockingCollection<(uint id, string app, string summary, string body)> shown = new();
    public readonly BlockingCollection<uint> closed = new();

    public NotificationListener(string address)
    {
        _connection = new DBusConnection(address);
        _connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // Registered before the name is requested, so a call sent to the name finds its handler.
        _connection.AddMethodHandler(this);
        Assert.True(_connection.RequestNameAsync(DBusNotifications.Service).Wait(TimeSpan.FromSeconds(10)), "could not own the name");
    }

    public string Path => DBusNotifications.ObjectPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The service's bus name and its interface name are the same string, so one constant
        // serves for both.
        if (request.InterfaceAsString != DBusNotifications.Service)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                string app = reader.ReadString();
                // Arguments can only be read in order: the replaced id and the icon are read just
                // to get to the summary and body. What follows the body is left unread.
                reader.ReadUInt32();
                reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                uint id = Interlocked.Increment(ref _next);
                shown.Add((id, app, summary, body));
                // The reply carries the id, which the sender must give back to close this
                // notification.
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                break;
            case "CloseNotification":
                closed.Add(reader.ReadUInt32());
                // No signature: the reply is empty and only confirms the call.
                using (var writer = context.CreateReplyWriter(null))
                    context.Reply(writer.CreateMessage());
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose() => _connection.Dispose();
}

public sealed class NotificationTests : IDisposable
{
    private const string Title = "Delivery Arrived! ";
    private const string Text = "Unpack your new items and Update Stock to Earn More.";
    /// <summary>
    /// An upper limit only: TryTake returns as soon as something arrives.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly GameFixture _game = new GameFixture().Load();

    public void Dispose() => _game.Dispose();

    [NeedsDBusDaemonFact]
    public void A_delivery_notification_reaches_the_desktop_service_when_due_and_is_withdrawn_when_the_player_comes_back()
    {
        using var bus = new SessionBus();
        using var listener = new NotificationListener(bus.address);
        var notifications = NotificationManager.instance!;
        notifications.service = new DBusNotifications(bus.address);

        // Nothing steps the game from here until Resume, so the 0.4 s delay has to run in real
        // time.
        _game.host.Pause();
        notifications.SendPushNotifcationForOrder("Earlier", "an order that is no longer the newest", 0.4f, "");
        notifications.SendPushNotifcationForOrder(Title, Text, 0.4f, "not shown");
        Assert.True(notifications.hasPending);
        Assert.True(listener.shown.TryTake(out var shown, Wait), "no notification arrived");
        Assert.Equal((DBusNotifications.AppName, Title, Text), (shown.app, shown.summary, shown.body));
        // Both orders had the same 0.4 s delay and were sent one after the other, so 0.6 s more is
        // enough for the earlier one to turn up if it was still pending.
        Assert.False(listener.shown.TryTake(out _, TimeSpan.FromSeconds(0.6)), "the replaced notification was shown too");

        _game.host.Resume();
        notifications.CancelAllNotifactions();
        Assert.True(listener.closed.TryTake(out uint closedId, Wait), "the notification was not withdrawn");
        Assert.Equal(shown.id, closedId);
    }

    [NeedsDBusDaemonFact]
    public void Coming_back_before_the_delivery_cancels_the_pending_notification()
    {
        using var bus = new SessionBus();
        using var listener = new NotificationListener(bus.address);
        var notifications = NotificationManager.instance!;
        notifications.service = new DBusNotifications(bus.address);
        notifications.SendPushNotifcationForOrder(Title, Text, 0.3f, "");
        notifications.CancelAllNotifactions();
        Assert.False(notifications.hasPending);
        // Waits well past the 0.3 s delay, so a notification that was not cancelled would be seen.
        Assert.False(listener.shown.TryTake(out _, TimeSpan.FromSeconds(0.8)));
    }

    [Theory]
    [InlineData("unix:path=/nonexistent/cornershop/bus")]
    [InlineData("")]
    public void Without_a_session_bus_there_is_no_notification_and_no_error(string address)
    {
        EngineLog.Clear();
        using var service = new DBusNotifications(address);
        Assert.False(service.Show(Title, Text));
        // Asked twice because the log may hold only one entry about it, however often showing
        // fails.
        Assert.False(service.Show(Title, Text));
        service.CloseAll();
        Assert.Single(EngineLog.entries, e => e.message.Contains("no desktop notifications"));
        Assert.DoesNotContain(EngineLog.entries, e => e.level == LogLevel.Error);
    }
}
