using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The banner at the top of the screen that says what the day needs next: open the shop, serve everyone still
/// inside, or end the day. Each message is three parts, the middle one highlighted.
/// </summary>
public sealed class ObjectiveBanner : Component
{
    public static readonly string[] OpenShop = { "Open the shop to allow ", "customers to enter", "!" };
    public static readonly string[] CustomersInside = { "You cannot end Day without dealing ", "All customers", " in the SHop!" };
    public static readonly string[] EndDay = { "End Day to ", "Start Next Day", "!" };

    // ---- scene settings ----
    public Widget startEndObjective = null!;
    /// <summary>The three parts of the message: before, highlighted, after.</summary>
    public Text[] parts = Array.Empty<Text>();

    /// <summary>The whole message shown, as one line.</summary>
    public string objectiveText { get; private set; } = "";

    public bool isShown => startEndObjective.activeSelf;

    protected override void Awake() => startEndObjective.SetActive(false);

    /// <summary>Shows the opening objective, or after closing the end-of-day one for an empty or a still busy shop.</summary>
    public void Show(bool open, bool customerLeft)
    {
        UIManager.instance?.Timesystem?.boostButton?.SetActive(false);
        var message = open ? OpenShop : customerLeft ? EndDay : CustomersInside;
        for (int i = 0; i < parts.Length && i < message.Length; i++) parts[i].text = message[i];
        objectiveText = string.Concat(message);
        startEndObjective.SetActive(true);
    }

    public void Hide() => startEndObjective.SetActive(false);
}
