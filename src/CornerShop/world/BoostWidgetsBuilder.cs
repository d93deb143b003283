using System.Numerics;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The profit boost's widgets beside the day clock: the button that offers it (B) and, while a boost runs, a
/// bar that empties as the boost's game minutes pass.
/// </summary>
public static class BoostWidgetsBuilder
{
    public static void Build(Widget root, TimeSystem clock)
    {
        var button = UiKit.Button(root, "BoostProfit", "BOOST +25%", new Vector2(0, 0), new Vector2(376, 30), new Vector2(250, 84),
            Key.B, "B", UiKit.CashGreen);

        var timer = UiKit.Panel(root, "BoostTimer", new Vector2(0, 0), new Vector2(376, 30), new Vector2(250, 84), UiKit.PanelColor);
        UiKit.Label(timer, "BoostLabel", "PROFIT +25%", 28, UiKit.CashGreen, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(230, 36), bold: true)
            .pivot = new Vector2(0.5f, 0);
        var track = UiKit.Panel(timer, "BoostTrack", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(220, 18), Color.Rgba(255, 255, 255, 50), 9f);
        track.pivot = new Vector2(0.5f, 1);
        var fill = track.Add(new Image("BoostFill")
        {
            color = UiKit.CashGreen,
            cornerRadius = 9f,
            raycastTarget = false,
            fillMethod = FillMethod.Horizontal,
            fillAmount = 1f,
        });
        fill.Stretch();

        clock.SetBoostWidgets(button, timer, fill);
        CornerShop.Monetization.RewardedAdButton.Attach(clock.gameObject, button);
    }
}
