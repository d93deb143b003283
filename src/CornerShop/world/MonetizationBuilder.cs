using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.World;

/// <summary>
/// The advert and analytics services: the ads manager with both network adapters over the house network, the
/// game-side advert caller, the house advert card, the local analytics file and the remote configuration files.
/// </summary>
public static class MonetizationBuilder
{
    public static AdsManager Build(Transform parent, AdsSetting settings)
    {
        EventsTracker.primary = new LocalAnalyticsSink(Application.persistentDataPath);
        FirebaseManager.source = new RemoteConfigFile(Application.contentPath, Application.persistentDataPath);

        var go = new GameObject("Ads", parent, active: false);
        var card = HouseAdCard.Build(go.transform);
        var house = go.AddComponent<HouseAdNetwork>(h =>
        {
            h.card = card;
            h.creatives = settings.houseAds;
            h.interstitialSeconds = settings.houseInterstitialSeconds;
            h.rewardedSeconds = settings.houseRewardedSeconds;
        });
        var admob = go.AddComponent<AdNetworkAdmob>(a => { a.settings = settings; a.sdk = house; });
        var applovin = go.AddComponent<AdNetworkAppLovin>(a => { a.settings = settings; a.sdk = house; });
        var manager = go.AddComponent<AdsManager>(m =>
        {
            m.adsSettings = settings;
            m.admob = admob;
            m.applovin = applovin;
        });
        admob.manager = manager;
        applovin.manager = manager;
        go.AddComponent<ADSCaller>();
        go.SetActive(true);
        return manager;
    }
}
