using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// Scenarios that show the front end's panels on a new game: a rewarded house advert (the profit boost, asked
/// for as soon as an advert has loaded) and the rating panel with three stars picked.
/// </summary>
public sealed class FrontEndShowcase : Component
{
    public const string RewardedAdvert = "rewarded-advert";
    public const string Rating = "rating-panel";

    private static readonly (string name, string description)[] Names =
    {
        (RewardedAdvert, "a new game that asks for the profit boost's rewarded advert as soon as one has loaded"),
        (Rating, "a new game with the rating panel open and three stars picked"),
    };

    public static IEnumerable<(string name, string description)> all => Names;

    public static bool IsShowcase(string? scenario) => Names.Any(n => n.name == scenario);

    private bool _done;

    protected override void Update()
    {
        if (_done || SplashManager.isLoading) return;
        if (GameWorld.setup.scenario == RewardedAdvert)
        {
            if (AdsManager.Instance is not { RewardedAdAvailable: true }) return;
            UIManager.instance?.Timesystem?.ActivateBoostProfit();
        }
        else if (Review_Manager.instance is { } review)
        {
            review.rateUs.Open();
            review.rateUs.OnClickStars(3);
        }
        _done = true;
    }
}
