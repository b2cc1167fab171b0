namespace Engine;

public enum AdKind { RewardedVideo, Interstitial, Banner }

public enum AdResult { Finished, Skipped, Failed }

/// <summary>An advertising network as the publisher layer uses it.</summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsReady(AdKind kind);
    /// <summary>Asks for an ad of this kind; it becomes ready later (or never), by the network's settings.</summary>
    void Load(AdKind kind);
    /// <summary>Shows a ready video or interstitial in the full-screen overlay; the result arrives on a later frame.</summary>
    void Show(AdKind kind, string placement, Action<AdResult> done);
    bool BannerShowing { get; }
    void ShowBanner(string unitId);
    void HideBanner();
}

/// <summary>
/// How a stand-in network answers: always ready, never ready, or ready a number of seconds after a load request
/// (and spent by showing). Written as "ready", "never" or "load:SECONDS".
/// </summary>
public readonly record struct AdReadiness(AdReadiness.Mode How, double Seconds)
{
    public enum Mode { Ready, Never, AfterLoad }

    public static AdReadiness Parse(string? text, AdReadiness fallback)
    {
        text = text?.Trim().ToLowerInvariant();
        if (text == "ready") return new(Mode.Ready, 0);
        if (text == "never") return new(Mode.Never, 0);
        if (text != null && text.StartsWith("load:", StringComparison.Ordinal) &&
            double.TryParse(text[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) &&
            s >= 0 && s < 3600)
            return new(Mode.AfterLoad, s);
        if (!string.IsNullOrEmpty(text)) Log.Warn($"Unknown ad readiness '{text}'; using {fallback.How}.");
        return fallback;
    }
}

/// <summary>
/// A stand-in ad network: no network traffic; readiness comes from its settings and a shown ad plays in the engine's
/// video overlay (a countdown, and a skip button).
/// </summary>
public sealed class FakeAdNetwork(string name, AdReadiness readiness, double videoSeconds = 5) : IAdNetwork
{
    private readonly Dictionary<AdKind, double> _loadedAt = new();

    public string Name { get; } = name;
    public AdReadiness Readiness { get; set; } = readiness;
    public double VideoSeconds { get; set; } = videoSeconds;
    public bool BannerShowing { get; private set; }
    public int Shown { get; private set; }

    public bool IsReady(AdKind kind) => Readiness.How switch
    {
        AdReadiness.Mode.Ready => true,
        AdReadiness.Mode.AfterLoad => _loadedAt.TryGetValue(kind, out var at) && PlatformOverlays.RealTime >= at + Readiness.Seconds,
        _ => false,
    };

    public void Load(AdKind kind)
    {
        if (!_loadedAt.ContainsKey(kind)) _loadedAt[kind] = PlatformOverlays.RealTime;
    }

    public void Show(AdKind kind, string placement, Action<AdResult> done)
    {
        if (!IsReady(kind) || PlatformOverlays.VideoOpen)
        {
            MainThread.Post(() => done(AdResult.Failed));
            return;
        }
        _loadedAt.Remove(kind);
        Shown++;
        Log.Info($"Ad network {Name}: showing {kind} '{placement}'.");
        PlatformOverlays.OpenVideo($"Ad network {Name} · {(kind == AdKind.RewardedVideo ? "rewarded video" : "advertisement")}", VideoSeconds,
            kind == AdKind.RewardedVideo, done);
    }

    public void ShowBanner(string unitId) { BannerShowing = true; Log.Info($"Ad network {Name}: banner '{unitId}' shown."); }
    public void HideBanner() => BannerShowing = false;
}

/// <summary>The two stand-in networks: V serves rewarded videos, M a fallback video, interstitials and banners.</summary>
public sealed class AdNetworks
{
    public FakeAdNetwork Video { get; }
    public FakeAdNetwork Fallback { get; }

    public AdNetworks(AdReadiness video, AdReadiness fallback)
    {
        Video = new FakeAdNetwork("V", video);
        Fallback = new FakeAdNetwork("M", fallback);
    }

    /// <summary>GOLF_AD_V and GOLF_AD_M set the readiness of each ("ready", "never", "load:SECONDS").</summary>
    public static AdNetworks FromEnvironment() => new(
        AdReadiness.Parse(Environment.GetEnvironmentVariable("GOLF_AD_V"), new(AdReadiness.Mode.Ready, 0)),
        AdReadiness.Parse(Environment.GetEnvironmentVariable("GOLF_AD_M"), new(AdReadiness.Mode.AfterLoad, 2)));
}
