using System.Globalization;
using Engine;

namespace Golf;

/// <summary>
/// The publisher's layer, one instance for the run: starts the two ad networks once, plays a rewarded video
/// (network V first, network M as fallback), opens the store pages and the quit dialog, and shows toasts.
/// The networks are the platform's stand-ins (<see cref="PlatformServices.Ads"/>); the video plays in the
/// platform's overlay and its result arrives on a later frame.
/// </summary>
public class VarnelSdk : Behaviour
{
    public const string RewardedZone = "rewardedVideo";
    public const string NotReadyToast = "Sorry,video is not ready ,please wait !";
    public const string watchVideoTimeTag = "watchVideoTime";
    public const float collingDownTime = 3600f;

    /// <summary>The store id of this game, for its own store page.</summary>
    public const string AppId = "com.quillmoor.golf";

    public GameObject? moregameObj;
    public string adUnitId = "golf-interstitial";
    public string adBannerId = "golf-banner";
    public string videoNetworkGameId = "golf-video";
    public const string DefaultDevName = "Quillmoor+Games";
    public string dev_name = DefaultDevName;
    public float curTime;
    public GameObject? curMoreGameObj;

    private static VarnelSdk? _instance;
    public static bool IsAdInitDone;
    public static string rewardedAdUnitId = "golf-rewarded";
    public static Action? rewardedVideoAction;
    private static Action? _handleFinished, _handleSkipped, _handleFailed, _onContinue;
    public static DateTime nextWatchDateTime;

    /// <summary>Raised when a network V video has played to its end.</summary>
    public static event Action? VideoComplete;

    public static VarnelSdk? Instance => _instance.Alive() ? _instance : World.FindObjectOfType<VarnelSdk>();

    private static IAdNetwork NetworkV => PlatformServices.Ads.Video;
    private static IAdNetwork NetworkM => PlatformServices.Ads.Fallback;

    protected override void Awake()
    {
        GameObject.Name = "VarnelSdk";
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => OnInit();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void OnInit()
    {
        if (!IsAdInitDone)
        {
            IsAdInitDone = true;
            InitVideoAd();
            InitAd();
        }
        InitMoreGame();
    }

    private void InitVideoAd()
    {
        Log.Info($"Video network: game id '{videoNetworkGameId}'.");
        var stored = Prefs.GetString(watchVideoTimeTag, DateTime.Now.ToString("o", CultureInfo.InvariantCulture));
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out nextWatchDateTime))
        {
            Log.Warn($"Stored '{watchVideoTimeTag}' is not a date; the video cool-down starts over.");
            nextWatchDateTime = DateTime.Now;
        }
        CreateVideoAd();
    }

    private static void CreateVideoAd()
    {
        if (!string.IsNullOrEmpty(rewardedAdUnitId)) NetworkM.Load(AdKind.RewardedVideo);
    }

    // The desktop stands in for the device here: network M keeps one interstitial loaded.
    private static void InitAd() => NetworkM.Load(AdKind.Interstitial);

    private void InitMoreGame()
    {
        if (moregameObj != null) curMoreGameObj = World.Instantiate(moregameObj);
    }

    /// <summary>Plays a rewarded video; <paramref name="onWatched"/> runs only when it was watched to the end.</summary>
    public static void PlayVideo(Action? onWatched) => ShowVideoAd(onWatched);

    public static void ShowVideoAd(Action? onWatched)
    {
        if (NetworkV.IsReady(AdKind.RewardedVideo))
        {
            ShowAd(RewardedZone, onWatched, null, null, null);
            return;
        }
        if (!string.IsNullOrEmpty(rewardedAdUnitId))
        {
            if (NetworkM.IsReady(AdKind.RewardedVideo))
            {
                rewardedVideoAction = onWatched;
                NetworkM.Show(AdKind.RewardedVideo, rewardedAdUnitId, OnNetworkMResult);
                return;
            }
            NetworkM.Load(AdKind.RewardedVideo);
        }
        showToast(NotReadyToast);
    }

    // Network M pays out only for a video seen to the end.
    private static void OnNetworkMResult(AdResult result)
    {
        if (result == AdResult.Finished) rewardedVideoAction?.Invoke();
    }

    public static void ShowAd(string? zone, Action? finished, Action? skipped, Action? failed, Action? onContinue)
    {
        if (string.IsNullOrEmpty(zone)) zone = null;
        _handleFinished = finished;
        _handleSkipped = skipped;
        _handleFailed = failed;
        _onContinue = onContinue;
        if (!NetworkV.IsReady(AdKind.RewardedVideo))
        {
            Log.Warn($"Unable to show ad. The ad placement zone {zone ?? "default"} is not ready.");
            return;
        }
        Log.Info("Showing ad now...");
        NetworkV.Show(AdKind.RewardedVideo, zone ?? "default", HandleShowResult);
    }

    public static void ShowAd(string? zone = null) => ShowAd(zone, null, null, null, null);

    private static void HandleShowResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Finished:
                Log.Info("The ad was successfully shown.");
                VideoComplete?.Invoke();
                _handleFinished?.Invoke();
                break;
            case AdResult.Skipped:
                Log.Warn("The ad was skipped before reaching the end.");
                _handleSkipped?.Invoke();
                break;
            default:
                Log.Error("The ad failed to be shown.");
                _handleFailed?.Invoke();
                break;
        }
        _onContinue?.Invoke();
    }

    public static bool IsReady() => NetworkV.IsReady(AdKind.RewardedVideo);
    public static bool isInitialized => IsAdInitDone;
    public static bool isSupported => true;
    public static bool isShowing => PlatformOverlays.VideoOpen;

    // ---- interstitial and banner: offered to the game, no screen shows them ----

    public void ShowInterstitial()
    {
        // Once closed, the next one is loaded, so one is at hand for the next request.
        if (NetworkM.IsReady(AdKind.Interstitial)) NetworkM.Show(AdKind.Interstitial, adUnitId, _ => NetworkM.Load(AdKind.Interstitial));
        else NetworkM.Load(AdKind.Interstitial);
        curTime = Time.TimeSinceStart;
    }

    /// <summary>A rewarded video without reward when one is ready, else an interstitial.</summary>
    public void ShowInterstitialAndVideoAd()
    {
        if (NetworkV.IsReady(AdKind.RewardedVideo)) ShowAd(RewardedZone);
        else ShowInterstitial();
    }

    public void CreateBannerAd() => NetworkM.Load(AdKind.Banner);
    public void ShowBannerAd() => NetworkM.ShowBanner(adBannerId);
    public void HideBannerAd() => NetworkM.HideBanner();
    public void CloseBanner() => NetworkM.HideBanner();

    // ---- the video cool-down: offered, not used by the game ----

    public static void SetLastWatchTime()
    {
        nextWatchDateTime = DateTime.Now.AddSeconds(collingDownTime);
        Prefs.SetString(watchVideoTimeTag, nextWatchDateTime.ToString("o", CultureInfo.InvariantCulture));
    }

    public static bool IsCoolingDownOver() => DateTime.Now > nextWatchDateTime;

    public static string GetCoolingDownTime()
    {
        var left = nextWatchDateTime - DateTime.Now;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)left.TotalMinutes, left.Seconds);
    }

    // ---- store pages and dialogs ----

    public void RateApp() => MoreGames.RateCurApp();

    public void OpenMoreGame() => PlatformServices.Store.OpenDeveloperPage(dev_name);

    public void OnQuitGame() => QuitGameNormal.ShowUI();

    public void CloseMoreGame() { }

    public void CloseQuitGame() { }

    /// <summary>A short notice at the bottom of the screen.</summary>
    public static void showToast(string text) => PlatformServices.Store.ShowToast(text);

    internal static void ResetStatics()
    {
        _instance = null;
        IsAdInitDone = false;
        rewardedAdUnitId = "golf-rewarded";
        rewardedVideoAction = null;
        _handleFinished = _handleSkipped = _handleFailed = _onContinue = null;
        nextWatchDateTime = default;
        VideoComplete = null;
    }
}
