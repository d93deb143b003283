using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>The loading splash with the first-run analytics question, the rating panel and the delivery notifications.</summary>
public sealed record FrontEnd(SplashManager splash, AnalyticsConsentPanel consent, RateUs rateUs, FrontEndSettings settings)
{
    /// <summary>Adds the rating request and the notifications to the services object.</summary>
    public void AddServices(GameObject services)
    {
        var rate = rateUs;
        string page = settings.storePage;
        services.AddComponent<Review_Manager>(r =>
        {
            r.RateUsCanvas = rate.canvas;
            r.rateUs = rate;
            r.storePage = page;
        });
        services.AddComponent<NotificationManager>(n => n.service = NotificationManager.createService());
    }
}

public static class FrontEndBuilder
{
    public static FrontEnd Build(FrontEndSettings settings)
    {
        var splash = SplashManager.Build(settings.splashTime);
        var consent = AnalyticsConsentPanel.Build(settings.consentSecondsAfterSplash);
        consent.AskOnce();
        var rateUs = RateUs.Build();
        return new FrontEnd(splash, consent, rateUs, settings);
    }
}
