namespace Gatehold.Platform.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
}

public enum AdState
{
    /// <summary>Created, no load asked for yet.</summary>
    New,
    Loading,
    Loaded,

    /// <summary>The load or the show failed; the object is spent.</summary>
    Failed,

    /// <summary>On screen (an ad is shown once; it is no longer loaded).</summary>
    Showing,
    Closed,
    Destroyed,
}

/// <summary>What carries out the loads and shows of the ad objects of one SDK.</summary>
internal interface IAdBackend
{
    void Load(AdHandle ad, AdRequest request);

    void Show(AdHandle ad);

    /// <summary>The ad's owner destroyed it (told once per ad object).</summary>
    void Destroyed(AdHandle ad) { }
}

/// <summary>
/// One ad object of our SDKs, interstitial or rewarded. The SDK reports what happened to it through the
/// <c>Report...</c> methods, which move its state and raise its events; a destroyed ad reports nothing.
/// </summary>
public sealed class AdHandle : IInterstitialAd, IRewardedAd
{
    private readonly IAdBackend backend;

    internal AdHandle(AdKind kind, string adUnitId, IAdBackend backend)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        this.backend = backend;
    }

    public AdKind Kind { get; }

    public string AdUnitId { get; private set; }

    public AdState State { get; private set; } = AdState.New;

    /// <summary>The request of the last load, or null.</summary>
    public AdRequest? LastRequest { get; private set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opened;

    public event Action<string>? FailedToShow;

    public event Action<AdReward>? EarnedReward;

    public event Action? Closed;

    public event Action? LeftApplication;

    public bool IsLoaded() => State == AdState.Loaded;

    public void Load(AdRequest request)
    {
        if (State == AdState.Destroyed)
        {
            return;
        }

        LastRequest = request;
        State = AdState.Loading;
        backend.Load(this, request);
    }

    public void Show()
    {
        if (State != AdState.Destroyed)
        {
            backend.Show(this);
        }
    }

    public void Destroy()
    {
        var first = State != AdState.Destroyed;
        State = AdState.Destroyed;
        Loaded = null;
        FailedToLoad = null;
        Opened = null;
        FailedToShow = null;
        EarnedReward = null;
        Closed = null;
        LeftApplication = null;
        if (first)
        {
            backend.Destroyed(this);
        }
    }

    /// <summary>Makes a destroyed ad object new again for another ad of its kind (its SDK does this only once
    /// nothing of it is under way and its owner has let it go: it has no listeners, see <see cref="Destroy"/>).</summary>
    internal void Renew(string adUnitId)
    {
        AdUnitId = adUnitId;
        LastRequest = null;
        State = AdState.New;
    }

    // ---- what the SDK reports ------------------------------------------------------------

    public void ReportLoaded() => Move(AdState.Loaded, Loaded);

    public void ReportFailedToLoad(string message)
    {
        if (State == AdState.Destroyed)
        {
            return;
        }

        State = AdState.Failed;
        FailedToLoad?.Invoke(message);
    }

    public void ReportOpened() => Move(AdState.Showing, Opened);

    public void ReportFailedToShow(string message)
    {
        if (State == AdState.Destroyed)
        {
            return;
        }

        State = AdState.Failed;
        FailedToShow?.Invoke(message);
    }

    public void ReportEarnedReward(AdReward reward)
    {
        if (State != AdState.Destroyed)
        {
            EarnedReward?.Invoke(reward);
        }
    }

    public void ReportClosed() => Move(AdState.Closed, Closed);

    public void ReportLeftApplication()
    {
        if (State != AdState.Destroyed)
        {
            LeftApplication?.Invoke();
        }
    }

    /// <summary>Marks the ad as on screen without an event (the SDK took it for showing).</summary>
    internal void MarkShowing()
    {
        if (State != AdState.Destroyed)
        {
            State = AdState.Showing;
        }
    }

    private void Move(AdState to, Action? evt)
    {
        if (State == AdState.Destroyed)
        {
            return;
        }

        State = to;
        evt?.Invoke();
    }

    public override string ToString() => $"{Kind} ad {AdUnitId} ({State})";
}
