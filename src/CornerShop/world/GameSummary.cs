using System.Globalization;
using CornerShop.Customers;
using CornerShop.Data;

namespace CornerShop.World;

/// <summary>The live game in one line, for runs without a window.</summary>
public static class GameSummary
{
    /// <summary>
    /// The saved-state facts of <see cref="DataSetup.HeadlessSummary"/> followed by the day's trade, for example
    /// "day=1 cash=$40.00 … hour=9 open=yes served=3 income=$12.40 customers=2 queue=1".
    /// </summary>
    public static string Line()
    {
        string line = DataSetup.HeadlessSummary();
        if (DataManager.Instance is not { } dm) return line;
        ref var day = ref dm.shopData.dayStats;
        line += string.Create(CultureInfo.InvariantCulture,
            $" hour={day.hours} open={(dm.shopData.isOpened ? "yes" : "no")} served={day.servedCustomerCount} income=${day.income:F2}");
        if (AI_Manager.instance is { } ai)
            line += string.Create(CultureInfo.InvariantCulture, $" customers={ai.inShopCustomer.Count} queue={ai.customerQueue.Count}");
        if (StaffedWeekRun.current is { } week) line += " " + week.Summary();
        return line;
    }
}
