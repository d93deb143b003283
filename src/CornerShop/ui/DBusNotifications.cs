/*
 * Show and CloseAll send blocking calls to the notification service over one connection, which
 * Connect opens at the first need and keeps. Show records the id that the service returns, and
 * CloseAll uses those ids to withdraw the notifications. A failure to connect or to show leads to
 * GiveUp, after which this instance makes no further attempt. One lock covers the connection, the
 * id list and the give-up flag, and is held during the calls, so threads take turns.
 */
using CornerShop.Engine;
using Tmds.DBus.Protocol;

namespace CornerShop.UI;

/// <summary>
/// Notifications through the freedesktop notification service on the session bus. Without a session bus (or
/// without a notification service on it) nothing is shown and nothing fails: one line goes to the log.
/// Calls block for at most a few seconds and may come from any thread.
/// </summary>
public sealed class DBusNotifications : INotificationService, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "CornerShop";
    /// <summary>
    /// Limits each single call; CloseAll makes one call per shown id, so its waits can add up.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _address;
    private readonly object _lock = new();
    private readonly List<uint> _shown = new();
    private DBusConnection? _connection;
    /// <summary>
    /// Set by GiveUp and not cleared again, so later calls return at once instead of waiting for
    /// another timeout.
    /// </summary>
    private bool _unavailable;

    /// <summary>A client of the bus at <paramref name="address"/>, or of the session bus when null.</summary>
    public DBusNotifications(string? address = null) => _address = address ?? DBusAddress.Session;

    public IReadOnlyList<uint> shownIds
    {
        // A copy, so the caller can read it outside the lock while other threads show or close
        // notifications.
        get { lock (_lock) return _shown.ToArray(); }
    }

    public bool Show(string title, string text)
    {
        lock (_lock)
        {
            var connection = Connect();
            if (connection == null) return false;
            try
            {
                using var writer = connection.GetMessageWriter();
                // The signature lists the argument types in order, so the writes below must keep
                // exactly this sequence: s for a string, u for an unsigned number, as for the
                // string array, a{sv} for the hints, i for the last integer.
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
                writer.WriteString(AppName);
                // Zero asks for a new notification instead of replacing an earlier one.
                writer.WriteUInt32(0);
                writer.WriteString("");
                writer.WriteString(title);
                writer.WriteString(text);
                writer.WriteArray(Array.Empty<string>());
                var hints = writer.WriteDictionaryStart();
                writer.WriteDictionaryEnd(hints);
                // Minus one leaves the display time to the notification service.
                writer.WriteInt32(-1);
                var call = connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
                uint id = Wait(call);
                _shown.Add(id);
                return true;
            }
            catch (Exception e) when (Unreachable(e))
            {
                GiveUp("the notification was not shown: " + e.Message);
                return false;
            }
        }
    }

    public void CloseAll()
    {
        lock (_lock)
        {
            // Checked before Connect, so withdrawing nothing does not open a connection.
            if (_shown.Count == 0) return;
            var connection = Connect();
            if (connection == null) return;
            foreach (uint id in _shown)
            {
                try
                {
                    using var writer = connection.GetMessageWriter();
                    writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
                    writer.WriteUInt32(id);
                    Wait(connection.CallMethodAsync(writer.CreateMessage()));
                }
                catch (Exception e) when (Unreachable(e))
                {
                    // The service may have closed it already.
                    EngineLog.Info("notification " + id + " not withdrawn: " + e.Message);
                }
            }
            // Ids whose withdrawal failed are dropped too, so they are not tried again.
            _shown.Clear();
        }
    }

    /// <summary>
    /// Returns the open connection, or null when there is none to be had. Callers hold the lock.
    /// The field is set only after connecting succeeds, so a half-open connection is disposed here
    /// and not reused.
    /// </summary>
    private DBusConnection? Connect()
    {
        if (_connection != null) return _connection;
        if (_unavailable) return null;
        if (string.IsNullOrEmpty(_address))
        {
            GiveUp("there is no session bus, so no desktop notifications");
            return null;
        }
        var connection = new DBusConnection(_address);
        try
        {
            Wait(connection.ConnectAsync());
            _connection = connection;
            return connection;
        }
        catch (Exception e) when (Unreachable(e))
        {
            connection.Dispose();
            GiveUp("cannot reach the session bus, so no desktop notifications: " + e.Message);
            return null;
        }
    }

    private void GiveUp(string why)
    {
        _unavailable = true;
        _connection?.Dispose();
        _connection = null;
        EngineLog.Info(why);
    }

    // What a missing or broken bus or service throws; anything else is a fault of this code.
    private static bool Unreachable(Exception e) =>
        e is DBusExceptionBase or TimeoutException or IOException or ObjectDisposedException or InvalidOperationException
            or System.Net.Sockets.SocketException or ArgumentException;

    /// <summary>
    /// GetResult rethrows the task's own exception rather than an AggregateException, which lets
    /// the Unreachable filters match it. A timeout ends the wait with a TimeoutException but does
    /// not cancel the call itself.
    /// </summary>
    private static T Wait<T>(Task<T> task) => task.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    private static void Wait(Task task) => task.WaitAsync(CallTimeout).GetAwaiter().GetResult();

    private static void Wait(ValueTask task) => Wait(task.AsTask());

    public void Dispose()
    {
        lock (_lock)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
