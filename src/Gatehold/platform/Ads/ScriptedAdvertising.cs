namespace Gatehold.Platform.Ads;

/// <summary>
/// An SDK for tests: nothing happens on its own. Loads and shows are recorded, and the test makes each
/// ad report what it likes, in any order, through the <c>Report...</c> methods of its <see cref="AdHandle"/>.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertising, IAdBackend
{
    private readonly List<AdHandle> interstitials = new();
    private readonly List<AdHandle> rewarded = new();

    public bool PauseWhileShowing { get; set; }

    public bool Initialized { get; private set; }

    public string? AppId { get; private set; }

    public Scene? AttachedScene { get; private set; }

    /// <summary>Every interstitial created, oldest first.</summary>
    public IReadOnlyList<AdHandle> Interstitials => interstitials;

    /// <summary>Every rewarded ad created, oldest first.</summary>
    public IReadOnlyList<AdHandle> RewardedAds => rewarded;

    public AdHandle? Interstitial => interstitials.Count > 0 ? interstitials[^1] : null;

    public AdHandle? Rewarded => rewarded.Count > 0 ? rewarded[^1] : null;

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
    }

    public void Attach(Scene scene) => AttachedScene = scene;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new AdHandle(AdKind.Interstitial, adUnitId, this);
        interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new AdHandle(AdKind.Rewarded, adUnitId, this);
        rewarded.Add(ad);
        return ad;
    }

    void IAdBackend.Load(AdHandle ad, AdRequest request) => Loads++;

    void IAdBackend.Show(AdHandle ad)
    {
        Shows++;
        ad.MarkShowing();
    }
}
