using System.Globalization;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.UI;

/// <summary>
/// The loading splash: covers the screen from the first frame with a filling bar, and ends once the bar is full
/// and the saved game has been loaded (so nothing of the game is seen half built). The bar fills quickly to 0.7
/// and slowly after; told to fill immediately it runs fifteen times faster below 0.925. The first launch of an
/// installation is reported once, and the first splash's end once.
/// </summary>
public sealed class SplashManager : Component
{
    public const string FirstSplashStatusKey = "FirstSplashStatus";
    public const int FirstSplashEnded = 50;

    public static SplashManager? instance => SceneInstances.Get<SplashManager>();
    public static bool isLoading { get; private set; }

    /// <summary>Seconds since the application started; a splash created later than 3 s after it ends at once.
    /// The scene's own clock unless a test says otherwise.</summary>
    public static Func<double>? applicationTime;

    // ---- references set by the scene ----
    public DataManager? dataManager;
    public Canvas canvas = null!;
    public Image loadingFillRT = null!;
    public Text? percentText;

    public float splashTime = 7f;
    public float editorSplashTime = 1.5f;
    public float slowDownAtFill = 0.7f;

    public float startingFillXPos;
    public float lastFill;
    public bool fillImmediately;
    public bool firstTimeLoad;
    public bool invokeSplashScreenEndedOnSceneLoad;
    public bool ended { get; private set; }

    /// <summary>Raised when the splash ends on the first load (or on every load with
    /// <see cref="invokeSplashScreenEndedOnSceneLoad"/>).</summary>
    public event Action? onSplashScreenEnded;

    private bool _subscribed;

    protected override void Awake()
    {
        startingFillXPos = 0f;
        fillImmediately = false;
        SceneInstances.Set(this);
        isLoading = true;
        firstTimeLoad = (applicationTime?.Invoke() ?? Time.realtimeSinceStartup) < 3.0;
    }

    protected override void OnEnable()
    {
        dataManager ??= DataManager.Instance;
        if (dataManager != null && !_subscribed)
        {
            dataManager.OnDataLoad += IsDataLoaded;
            _subscribed = true;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (instance == this)
        {
            SceneInstances.Release(this);
            isLoading = false;
        }
    }

    private void Unsubscribe()
    {
        if (dataManager != null && _subscribed) dataManager.OnDataLoad -= IsDataLoaded;
        _subscribed = false;
    }

    protected override void Start()
    {
        if (firstTimeLoad) canvas.ui.root.SetAsLastSibling();
        var store = Application.settings;
        if (!store.HasKey(FirstSplashStatusKey))
        {
            store.SetInt(FirstSplashStatusKey, 1);
            Invoke(nameof(InvokeFirstLaunchEvents), 1.5f);
        }
        if (!firstTimeLoad) EndTheSplash();
    }

    private void InvokeFirstLaunchEvents()
    {
        EventsTracker.TrackEvent("firstLaunch");
        EventsTracker.SetUserProperty("installDate", Application.Now.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture));
    }

    /// <summary>Makes the bar fill fast (an advert shown at launch covers the rest of the wait).</summary>
    public void FillImmediately() => fillImmediately = true;

    protected override void Update()
    {
        if (!isLoading || ended) return;
        float step = Time.unscaledDeltaTime / splashTime * (lastFill > slowDownAtFill ? 0.5f : 2f);
        lastFill += fillImmediately && lastFill < 0.925f ? 15f * step : step;
        float shown = FloatMath.Clamp01(lastFill);
        loadingFillRT.fillAmount = startingFillXPos + (1f - startingFillXPos) * shown;
        if (percentText != null) percentText.text = ((int)(shown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // A full bar waits for the saved game: the game behind the splash is built by then.
        if (lastFill >= 1f && GameReady) EndTheSplash();
    }

    private bool GameReady => dataManager == null || dataManager.worldBuilt;

    /// <summary>The saved game has loaded: ends the splash when the bar is already full.</summary>
    public void IsDataLoaded()
    {
        if (lastFill >= 1f) EndTheSplash();
    }

    public void EndTheSplash()
    {
        if (ended) return;
        ended = true;
        isLoading = false;
        SceneInstances.Release(this);
        if (firstTimeLoad || invokeSplashScreenEndedOnSceneLoad) onSplashScreenEnded?.Invoke();
        if (IsInvoking(nameof(InvokeFirstLaunchEvents)))
        {
            CancelInvoke(nameof(InvokeFirstLaunchEvents));
            InvokeFirstLaunchEvents();
        }
        var store = Application.settings;
        if (store.GetInt(FirstSplashStatusKey, 1) == 1) EventsTracker.TrackEvent("firstSplashEnded");
        store.SetInt(FirstSplashStatusKey, FirstSplashEnded);
        ADSCaller.Showbanner();
        GameObject.Destroy(gameObject);
    }

    /// <summary>Builds the splash on a canvas of its own that covers the whole screen.</summary>
    public static SplashManager Build(float splashTime)
    {
        var go = new GameObject("Splash", active: false);
        var canvas = go.AddComponent<Canvas>(c =>
        {
            c.sortOrder = SortOrder;
            c.opaque = true;
        });
        var root = canvas.ui.root;
        var back = root.Add(new Image("SplashBack") { color = Color.Rgba(20, 28, 40), raycastTarget = true });
        back.Stretch();
        var stripe = UiKit.Panel(back, "SplashStripe", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1920, 8), UiKit.Accent, 0f);
        stripe.raycastTarget = false;
        UiKit.Label(back, "SplashTitle", "CORNER SHOP", 132, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(1400, 170), bold: true);
        UiKit.Label(back, "SplashSubtitle", "Your own shop on the corner", 40, Color.Rgba(200, 210, 225), TextAlign.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(1200, 60));
        var track = UiKit.Panel(back, "SplashTrack", new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(1000, 34), Color.Rgba(255, 255, 255, 40), 17f);
        var fill = track.Add(new Image("SplashFill") { color = UiKit.Accent, cornerRadius = 17f, raycastTarget = false, fillMethod = FillMethod.Horizontal, fillAmount = 0f });
        fill.Stretch();
        UiKit.Label(back, "SplashLoading", "LOADING YOUR SHOP", 32, Color.Rgba(200, 210, 225), TextAlign.MiddleLeft, new Vector2(0.5f, 1), new Vector2(-250, -230), new Vector2(500, 50), bold: true);
        var percent = UiKit.Label(back, "SplashPercent", "0%", 32, Color.White, TextAlign.MiddleRight, new Vector2(0.5f, 1), new Vector2(250, -230), new Vector2(500, 50), bold: true);
        var splash = go.AddComponent<SplashManager>(s =>
        {
            s.canvas = canvas;
            s.loadingFillRT = fill;
            s.percentText = percent;
            s.splashTime = splashTime;
        });
        go.SetActive(true);
        return splash;
    }

    /// <summary>Drawing order of the splash: above the game's panels, below a full-screen advert.</summary>
    public const int SortOrder = 300;
}
