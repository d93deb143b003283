namespace CornerShop.UI;

/// <summary>The desktop's notification service.</summary>
public interface INotificationService
{
    /// <summary>Shows a notification now; false when it could not be shown (no service).</summary>
    bool Show(string title, string text);

    /// <summary>Withdraws every notification this game has shown.</summary>
    void CloseAll();
}
