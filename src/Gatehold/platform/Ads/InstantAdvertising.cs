namespace Gatehold.Platform.Ads;

/// <summary>
/// Ads with no waiting, for scripts and tests: a load succeeds as it is asked for, and a shown ad opens,
/// is watched to its end (a rewarded one pays) and closes before <c>Show</c> returns.
/// </summary>
public sealed class InstantAdvertising : IAdvertising, IAdBackend
{
    private readonly GameLog log;

    public InstantAdvertising(GameLog log) => this.log = log;

    public bool PauseWhileShowing { get; set; }

    public bool Initialized { get; private set; }

    /// <summary>Ads shown to their end so far.</summary>
    public int Watched { get; private set; }

    public void Initialize(string appId)
    {
        Initialized = true;
        log.Info($"advertising: instant ads for {appId}");
    }

    public void Attach(Scene scene)
    {
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new AdHandle(AdKind.Interstitial, adUnitId, this);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new AdHandle(AdKind.Rewarded, adUnitId, this);

    void IAdBackend.Load(AdHandle ad, AdRequest request)
    {
        // Before the start of the SDK a load waits for nothing and never answers (answering a failure
        // at once would send a game that retries on failure round in a loop).
        if (Initialized)
        {
            ad.ReportLoaded();
        }
        else
        {
            log.Info($"advertising: {ad} not loaded: the SDK is not started");
        }
    }

    void IAdBackend.Show(AdHandle ad)
    {
        if (!ad.IsLoaded())
        {
            log.Info($"advertising: {ad} not shown: the ad is not loaded");
            if (ad.Kind == AdKind.Rewarded)
            {
                ad.ReportFailedToShow("the ad is not loaded");
            }

            return;
        }

        Watched++;
        ad.ReportOpened();
        if (ad.Kind == AdKind.Rewarded)
        {
            ad.ReportEarnedReward(new AdReward(1, "reward"));
        }

        ad.ReportClosed();
    }
}

/// <summary>No ads at all: loads are taken and never answered, as for a player offline; nothing is ever shown.</summary>
public sealed class NoAdvertising : IAdvertising, IAdBackend
{
    private readonly GameLog log;

    public NoAdvertising(GameLog log) => this.log = log;

    public bool PauseWhileShowing { get; set; }

    public bool Initialized { get; private set; }

    public void Initialize(string appId)
    {
        Initialized = true;
        log.Info("advertising: off (no ad will load)");
    }

    public void Attach(Scene scene)
    {
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new AdHandle(AdKind.Interstitial, adUnitId, this);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new AdHandle(AdKind.Rewarded, adUnitId, this);

    void IAdBackend.Load(AdHandle ad, AdRequest request)
    {
    }

    void IAdBackend.Show(AdHandle ad)
    {
        // Never loaded, so never shown; a rewarded ad says so, as the SDK would.
        if (ad.Kind == AdKind.Rewarded)
        {
            ad.ReportFailedToShow("no ad is loaded");
        }
    }
}
