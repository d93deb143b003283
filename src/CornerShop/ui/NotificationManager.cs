using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>
/// The delivery notification: while the game is in the background, a notification tells the player when the
/// stock on order has arrived; coming back withdraws it. Only the newest delivery notification is ever pending.
/// The wait runs on the real clock, since the game itself is paused in the background.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Notifications Channel";
    public const string ChannelDescription = "Order Ready";

    public static NotificationManager? instance => SceneInstances.Get<NotificationManager>();

    /// <summary>The desktop's notification service; none means no notifications.</summary>
    public INotificationService? service;

    /// <summary>Makes the service of each new scene: the session bus's notification service (the test suite
    /// makes none, so that tests never notify the desktop they run on).</summary>
    public static Func<INotificationService?> createService = () => new DBusNotifications();

    private readonly object _lock = new();
    private Timer? _pending;

    /// <summary>True while a notification waits for its time.</summary>
    public bool hasPending
    {
        get { lock (_lock) return _pending != null; }
    }

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        CancelPending();
        if (service is IDisposable d) d.Dispose();
        SceneInstances.Release(this);
    }

    /// <summary>
    /// Withdraws what is shown and schedules one notification with <paramref name="title"/> and text
    /// <paramref name="subtitle"/>, <paramref name="fireTimeInSecond"/> seconds from now (real time), replacing any
    /// pending one. <paramref name="Body"/> is not shown.
    /// </summary>
    public void SendPushNotifcationForOrder(string title, string subtitle, float fireTimeInSecond, string Body)
    {
        var target = service;
        if (target == null) return;
        var clear = new Thread(target.CloseAll) { IsBackground = true, Name = "notifications" };
        clear.Start();
        lock (_lock)
        {
            _pending?.Dispose();
            _pending = new Timer(_ =>
            {
                clear.Join();
                lock (_lock)
                {
                    _pending?.Dispose();
                    _pending = null;
                }
                target.Show(title, subtitle);
            }, null, TimeSpan.FromSeconds(Math.Max(0f, fireTimeInSecond)), Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Cancels the pending notification and withdraws the shown ones.</summary>
    public void CancelAllNotifactions()
    {
        CancelPending();
        var target = service;
        if (target != null) new Thread(target.CloseAll) { IsBackground = true, Name = "notifications" }.Start();
    }

    private void CancelPending()
    {
        lock (_lock)
        {
            _pending?.Dispose();
            _pending = null;
        }
    }
}
