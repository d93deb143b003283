using System.Collections;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.UI;

/// <summary>A platform's in-app review sheet. The desktop has none; the store page opens in its place.</summary>
public interface IReviewClient
{
    /// <summary>Prepares a review request; answers with the prepared request or an error text.</summary>
    void RequestReviewInfo(Action<object?, string?> done);
    /// <summary>Shows the review sheet for a prepared request; answers with an error text or null.</summary>
    void LaunchReviewFlow(object info, Action<string?> done);
}

/// <summary>
/// The rating request: once per installation, at the start of the configured day, either the game's star panel or
/// the platform's review sheet (without one, the store page in the browser).
/// </summary>
public sealed class Review_Manager : Component
{
    public const string ReviewGivenKey = "ReviewGivien";
    public const int ReviewGiven = 10;

    public static Review_Manager? instance => SceneInstances.Get<Review_Manager>();

    public Canvas RateUsCanvas = null!;
    public RateUs rateUs = null!;
    public IReviewClient? reviewClient;
    /// <summary>The store page opened when there is no review sheet.</summary>
    public string storePage = "";

    /// <summary>The day on which to ask.</summary>
    public int GatheredDataForReview = RemoteConfigKeys.ReviewDayCount.defaultValue;
    /// <summary>Ask with the star panel rather than the review sheet.</summary>
    public bool UsePanel = RemoteConfigKeys.ReviewUiPanel.defaultFlag;

    private CornerShop.Progression.TimeSystem? _clock;
    private object? _reviewInfo;
    private Coroutine? _preparing;
    private bool _preparingDone;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.OnRemoteConfigDataLoad += RemoteConfigLoaded;
        _clock = UIManager.instance?.Timesystem;
        if (_clock != null) _clock.OnNewDay += NewDay;
        _preparing = StartCoroutine(PrepareReview());
    }

    protected override void OnDestroy()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.OnRemoteConfigDataLoad -= RemoteConfigLoaded;
        if (_clock != null) _clock.OnNewDay -= NewDay;
        SceneInstances.Release(this);
    }

    private void RemoteConfigLoaded()
    {
        GatheredDataForReview = FirebaseManager.Get(RemoteConfigKeys.ReviewDayCount);
        UsePanel = FirebaseManager.GetFlag(RemoteConfigKeys.ReviewUiPanel);
    }

    private void NewDay() => ShowRateUS();

    /// <summary>Called at the start of a new day: true when the rating request was shown.</summary>
    public bool ShowRateUS()
    {
        var store = Application.settings;
        int day = DataManager.Instance?.shopData.dayStats.count ?? 0;
        if (store.GetInt(ReviewGivenKey, 0) == ReviewGiven || day != GatheredDataForReview) return false;
        var ads = AdsManager.Instance;
        if (UsePanel)
        {
            if (ads != null) ads.adGapTimer += 10f;
            rateUs.Open();
        }
        else
        {
            if (ads != null) ads.adGapTimer += 7f;
            RateAndReview();
        }
        store.SetInt(ReviewGivenKey, ReviewGiven);
        store.Save();
        return true;
    }

    /// <summary>Launches the platform review sheet, or opens the store page when there is none.</summary>
    public void RateAndReview() => StartCoroutine(LaunchReview());

    private IEnumerator PrepareReview()
    {
        _preparingDone = false;
        if (reviewClient != null)
        {
            bool answered = false;
            reviewClient.RequestReviewInfo((info, error) =>
            {
                if (error == null) _reviewInfo = info;
                answered = true;
            });
            while (!answered) yield return null;
        }
        _preparingDone = true;
    }

    private IEnumerator LaunchReview()
    {
        if (_reviewInfo == null)
        {
            StopCoroutine(_preparing);
            _preparing = StartCoroutine(PrepareReview());
            while (!_preparingDone) yield return null;
        }
        if (_reviewInfo != null && reviewClient != null)
        {
            var info = _reviewInfo;
            _reviewInfo = null;
            string? error = null;
            bool done = false;
            reviewClient.LaunchReviewFlow(info, e =>
            {
                error = e;
                done = true;
            });
            while (!done) yield return null;
            if (error != null) SystemBrowser.Open(storePage);
            else rateUs.DeActivePanel();
            yield break;
        }
        yield return new WaitForSecondsRealtime(1f);
        SystemBrowser.Open(storePage);
        rateUs.DeActivePanel();
    }
}
