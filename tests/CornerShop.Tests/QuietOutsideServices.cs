using System.Runtime.CompilerServices;
using CornerShop.Monetization;

namespace CornerShop.Tests;

internal static class QuietOutsideServices
{
    /// <summary>Scenes in tests meet no house advert unless the test asks for one (the advert tests set the fill).</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        HouseAdNetwork.fillPercentOverride = 0;
        // Nor does a paused test scene notify the desktop the tests run on.
        CornerShop.UI.NotificationManager.createService = () => null;
    }
}
