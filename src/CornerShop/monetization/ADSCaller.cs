using CornerShop.Engine;

namespace CornerShop.Monetization;

/// <summary>
/// The game's side of advert requests. The desktop build has no advert network yet, so requests are recorded
/// (for tests and the debug overlay) and nothing is shown.
/// </summary>
public static class ADSCaller
{
    private static readonly List<AdCallLocation> Requests = SceneInstances.NewList<AdCallLocation>("ADSCaller.Requests");

    /// <summary>Interstitial requests made so far, oldest first (cleared with <see cref="ClearRequests"/>).</summary>
    public static IReadOnlyList<AdCallLocation> interstitialRequests => Requests;

    public static void PlayInterstital(AdCallLocation location) => Requests.Add(location);

    public static void Showbanner() { }

    public static void OnIntersititalDisimss() { }

    public static void ClearRequests() => Requests.Clear();
}
