namespace Gatehold.Platform.Ads;

/// <summary>
/// The advertising SDK the game drives: one interstitial and one rewarded ad at a time, each created
/// for its ad unit, loaded with a request and shown when loaded. Every outcome comes back as an event
/// of the ad object, raised on the main thread; the game keeps its reactions to flags and log lines.
/// </summary>
public interface IAdvertising
{
    /// <summary>Whether the game is paused (time scale 0) while a full-screen ad is in front.</summary>
    bool PauseWhileShowing { get; set; }

    bool Initialized { get; }

    /// <summary>Starts the SDK for the application id of the build.</summary>
    void Initialize(string appId);

    /// <summary>The scene whose real clock drives the SDK and in which its full-screen ads appear.
    /// An SDK that draws on its own ignores it.</summary>
    void Attach(Scene scene);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>Whether the game's full-screen ad is in front (a scene service of the ad controller), for what
/// must not play behind it.</summary>
public interface IAdScreen
{
    bool AdOnScreen { get; }
}

/// <summary>An ad request; it marks the test devices that must only ever get test ads.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    public static AdRequest ForTestDevice(string deviceId) =>
        new(string.IsNullOrEmpty(deviceId) ? Array.Empty<string>() : new[] { deviceId });
}

/// <summary>What a rewarded ad reports as earned: an amount and a kind, as the ad unit defines them.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>A full-screen ad shown between moments of play.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action? Closed;

    event Action? LeftApplication;

    void Load(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad: it raises no more events and cannot be shown.</summary>
    void Destroy();
}

/// <summary>A full-screen ad that pays the player once it has been watched to the end.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action<string>? FailedToShow;

    event Action<AdReward>? EarnedReward;

    event Action? Closed;

    void Load(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad: it raises no more events and cannot be shown.</summary>
    void Destroy();
}
