using System.Globalization;
using Gatehold.Flow;
using Gatehold.Platform.Ads;

namespace Gatehold.Rewards;

/// <summary>
/// The game's one gateway to the advertising SDK. Keeps an interstitial and a rewarded ad loaded or
/// loading at all times, shows them on request, and pays a watched rewarded ad from its per-frame
/// check once the SDK has reported both the earned reward and the end of the ad, in either order.
/// The SDK's handlers only set the two flags and start new loads.
/// </summary>
public sealed class AdController : Component, IAdScreen
{
    // What the game's own SDK pays for a watched ad, and its log line.
    private const string OurRewardLine = "HandleRewardedAdRewarded event received for 1 reward";
    private static readonly AdReward OurReward = new(1, "reward");
    private const string RewardedFailedToLoadPrefix = "HandleRewardedAdFailedToLoad event received with message: ";
    private const string InterstitialFailedToLoadPrefix = "HandleInterstitialFailedToLoad event received with message: ";

    public IInterstitialAd? Interstitial;
    public IRewardedAd? RewardedAd;

    /// <summary>What the rewarded ad being shown pays for (a <see cref="RewardType"/> value).</summary>
    public int Reward;

    /// <summary>The SDK reported that the player earned the reward.</summary>
    public bool AdsisEnd;

    /// <summary>The SDK reported that the rewarded ad is over (closed, failed to show or failed to load).</summary>
    public bool Close;

    /// <summary>Index into <c>turrets</c> of <see cref="GameManager"/> of the turret paid by <see cref="RewardType.TurretRewarded"/>.</summary>
    public int Level;

    private IAdvertising? sdk;
    private AdSettings settings = GameSettings.Defaults.Ads;

    // Made once: every new ad object gets the same handlers and the same request.
    private Handlers? handlers;
    private AdRequest? request;
    private string? requestDevice;

    // Log lines that carry a message of the SDK, kept by message: the SDK's messages are a handful of texts.
    private readonly Dictionary<(string, string), string> lines = new();

    /// <summary>Dispatches run so far (for tests and the run report).</summary>
    public int Dispatches { get; private set; }

    /// <summary>Whether an interstitial is loaded (the shell's ad button waits for it).</summary>
    public bool InterstitialLoaded => Interstitial?.IsLoaded() ?? false;

    public bool RewardedLoaded => RewardedAd?.IsLoaded() ?? false;

    /// <summary>A full-screen ad is on screen (opened and not yet closed or failed).</summary>
    public bool AdOnScreen { get; private set; }

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Scene.Services.Add<IAdScreen>(this);
    }

    protected override void OnStart()
    {
        sdk = Scene.Context.GetService<IAdvertising>();
        settings = Scene.Context.GetService<GameSettings>()?.Ads ?? GameSettings.Defaults.Ads;
        if (sdk == null)
        {
            Log.Warning("AdController: no advertising service; ads are off");
            return;
        }

        sdk.Attach(Scene);
        sdk.PauseWhileShowing = true;
        sdk.Initialize(settings.AppId);

        // The lines of the loads that find no ad, the most common message, made now rather than at the first
        // one in play; and the comparison of rewards used once (it sets up the runtime's comparers of its fields).
        Line(RewardedFailedToLoadPrefix, LocalAdvertising.NoFillMessage);
        Line(InterstitialFailedToLoadPrefix, LocalAdvertising.NoFillMessage);
        _ = OurReward.Equals(new AdReward(0, string.Empty));
        CreateAndLoadRewardedAd();
        RequestInterstitial();
    }

    protected override void OnUpdate()
    {
        if (AdsisEnd && Close)
        {
            try
            {
                EndWaitLevelUp();
            }
            finally
            {
                AdsisEnd = false;
                Close = false;
            }
        }
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Scene.Services.Remove<IAdScreen>(this);

        // The scene ends: the ads of this controller report nothing more.
        Interstitial?.Destroy();
        RewardedAd?.Destroy();
    }

    public void CreateAndLoadRewardedAd() => CreateAndLoadRewardedAd(replacedIsDone: false);

    /// <summary>Replaces the rewarded ad with a new one, loading. The replaced one is destroyed (its SDK may make it
    /// new again for a later ad) only when it can no longer pay: it failed to load or to show, or it closed after
    /// its reward. An ad closed before its reward is left as it is: some SDKs report the reward after the close.</summary>
    private void CreateAndLoadRewardedAd(bool replacedIsDone)
    {
        if (sdk == null)
        {
            return;
        }

        var h = handlers ??= new Handlers(this);
        if (replacedIsDone)
        {
            RewardedAd?.Destroy();
        }

        RewardedAd = sdk.CreateRewardedAd(settings.RewardedAdUnitId);
        RewardedAd.Loaded += h.RewardedLoaded;
        RewardedAd.FailedToLoad += h.RewardedFailedToLoad;
        RewardedAd.Opened += h.RewardedOpening;
        RewardedAd.FailedToShow += h.RewardedFailedToShow;
        RewardedAd.EarnedReward += h.EarnedReward;
        RewardedAd.Closed += h.RewardedClosed;
        RewardedAd.Load(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        if (sdk == null)
        {
            return;
        }

        var h = handlers ??= new Handlers(this);
        Interstitial?.Destroy();
        Interstitial = sdk.CreateInterstitial(settings.InterstitialAdUnitId);
        Interstitial.Loaded += h.InterstitialLoaded;
        Interstitial.FailedToLoad += h.InterstitialFailedToLoad;
        Interstitial.Opened += h.InterstitialOpened;
        Interstitial.Closed += h.InterstitialClosed;
        Interstitial.LeftApplication += h.InterstitialLeftApplication;
        Interstitial.Load(CreateAdRequest());
    }

    /// <summary>The request for the build's test device; a request holds nothing else, so one is made per device id.</summary>
    public AdRequest CreateAdRequest()
    {
        if (request == null || !string.Equals(requestDevice, settings.TestDeviceId, StringComparison.Ordinal))
        {
            request = AdRequest.ForTestDevice(settings.TestDeviceId);
            requestDevice = settings.TestDeviceId;
        }

        return request;
    }

    public void ShowInterstitial()
    {
        if (Interstitial != null && Interstitial.IsLoaded())
        {
            Interstitial.Show();
        }
        else
        {
            Log.Debug("Interstitial is not ready yet");
        }
    }

    public void ShowRewardedAd(int type)
    {
        if (RewardedAd == null || !RewardedAd.IsLoaded())
        {
            return;
        }

        Reward = type;
        AdsisEnd = false;
        Close = false;
        RewardedAd.Show();
    }

    public void ShowRewardedAd(RewardType type) => ShowRewardedAd((int)type);

    /// <summary>Pays the watched rewarded ad by calling back the part of the game that asked for it.</summary>
    public void EndWaitLevelUp()
    {
        Dispatches++;
        var kind = (RewardType)Reward;
        // The kinds paid here, by name: a number that names no kind pays nothing. (A set of the named kinds,
        // asked with Contains, boxed the kind twice a call in precompiled code.)
        if (kind is not (RewardType.LevelUpRewarded or RewardType.DropRewarded or RewardType.TurretRewarded or RewardType.EndGame))
        {
            return;
        }

        var gm = GetService<GameManager>();
        if (!gm.Exists())
        {
            Log.Warning($"AdController: no GameManager to pay {kind}");
            return;
        }

        switch (kind)
        {
            case RewardType.LevelUpRewarded:
                var panel = gm.MainState?.Current?.GetComponent<ILevelUpRewardPanel>();
                if (panel == null)
                {
                    Log.Info("AdController: the current screen has no level-up panel; LevelUpRewarded pays nothing");
                    return;
                }

                panel.GiveRewardedClick();
                break;
            case RewardType.DropRewarded:
                gm.GiveRewardedClick();
                break;
            case RewardType.TurretRewarded:
                gm.GiveTurretRewardedClick(Level);
                break;
            case RewardType.EndGame:
                gm.ContinueGameAds();
                break;
        }
    }

    // ---- what the SDK calls back ----------------------------------------------------------

    public void HandleInterstitialLoaded() => Log.Debug("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(string message)
    {
        Log.Debug(Line(InterstitialFailedToLoadPrefix, message));
        RequestInterstitial();
    }

    public void HandleInterstitialOpened()
    {
        AdOnScreen = true;
        Log.Debug("HandleInterstitialOpened event received");
    }

    public void HandleInterstitialClosed()
    {
        AdOnScreen = false;
        Log.Debug("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication() => Log.Debug("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded() => Log.Debug("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message)
    {
        Log.Debug(Line(RewardedFailedToLoadPrefix, message));
        CreateAndLoadRewardedAd(replacedIsDone: true);
        Close = true;
    }

    public void HandleRewardedAdOpening()
    {
        AdOnScreen = true;
        Log.Debug("HandleRewardedAdOpening event received");
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        AdOnScreen = false;
        Log.Debug(Line("HandleRewardedAdFailedToShow event received with message: ", message));
        CreateAndLoadRewardedAd(replacedIsDone: true);
        AdsisEnd = false;
        Close = true;
    }

    public void HandleUserEarnedReward(AdReward earned)
    {
        Log.Debug(earned == OurReward ? OurRewardLine : "HandleRewardedAdRewarded event received for " + earned.Amount.ToString(CultureInfo.InvariantCulture) + " " + earned.Type);
        AdsisEnd = true;
    }

    public void HandleRewardedAdClosed()
    {
        AdOnScreen = false;
        Log.Debug("HandleRewardedAdClosed event received");

        // Earned and not yet paid: this ad's reward came before its close.
        CreateAndLoadRewardedAd(replacedIsDone: AdsisEnd);
        Close = true;
    }

    /// <summary>The log line of a message: the same text as the two joined, made once per message.</summary>
    private string Line(string prefix, string message)
    {
        if (lines.TryGetValue((prefix, message), out var line))
        {
            return line;
        }

        line = prefix + message;
        if (lines.Count < 64)
        {
            lines[(prefix, message)] = line;
        }

        return line;
    }

    /// <summary>The controller's handlers as delegates, made once.</summary>
    private sealed class Handlers(AdController c)
    {
        public readonly Action InterstitialLoaded = c.HandleInterstitialLoaded;
        public readonly Action<string> InterstitialFailedToLoad = c.HandleInterstitialFailedToLoad;
        public readonly Action InterstitialOpened = c.HandleInterstitialOpened;
        public readonly Action InterstitialClosed = c.HandleInterstitialClosed;
        public readonly Action InterstitialLeftApplication = c.HandleInterstitialLeftApplication;
        public readonly Action RewardedLoaded = c.HandleRewardedAdLoaded;
        public readonly Action<string> RewardedFailedToLoad = c.HandleRewardedAdFailedToLoad;
        public readonly Action RewardedOpening = c.HandleRewardedAdOpening;
        public readonly Action<string> RewardedFailedToShow = c.HandleRewardedAdFailedToShow;
        public readonly Action<AdReward> EarnedReward = c.HandleUserEarnedReward;
        public readonly Action RewardedClosed = c.HandleRewardedAdClosed;
    }
}
