using System.Globalization;
using System.Numerics;

namespace Gatehold.Platform.Ads;

/// <summary>
/// Our own advertising SDK: ads load in a short real time and fill at the configured rate (drawn from
/// the game's seeded random); a shown ad covers the window with a card on a canvas above every other,
/// counts down on real time (so it runs while the game is paused) and closes with its close control.
/// A rewarded ad pays when its countdown ends; closed before that it pays nothing. The timings are held
/// to their ranges here too (<see cref="AdSettings.MaxLoadSeconds"/> and the others), whatever settings are
/// given, and counted down in double precision, so every load finishes and every ad's countdown ends.
/// </summary>
public sealed class LocalAdvertising : IAdvertising, IAdBackend
{
    /// <summary>Name of the close control of the ad on screen.</summary>
    public const string CloseButtonName = "AdCloseButton";

    public const string CanvasName = "AdvertisementCanvas";

    /// <summary>The message of a load that found no ad to show.</summary>
    public const string NoFillMessage = "no ad to show (no fill)";

    private static readonly Vector4 Backdrop = new(0.1f, 0.12f, 0.18f, 0.97f);
    private static readonly Vector4 Cream = new(0.98f, 0.95f, 0.88f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Vector4 Ink = new(0.16f, 0.17f, 0.22f, 1f);
    private static readonly Vector4 Green = new(0.3f, 0.72f, 0.35f, 1f);
    private static readonly Vector4 Grey = new(0.55f, 0.57f, 0.62f, 1f);
    private static readonly string[] SecondsText = MakeSecondsText();
    private static readonly AdSettings DefaultTimings = new();

    private readonly GameRandom random;
    private readonly GameLog log;
    private readonly List<(AdHandle Ad, double Left)> loading = new();
    private readonly List<AdHandle> due = new();
    private Scene? scene;
    private AdOverlay? overlay;

    // The scene's ad card, built at the first show and hidden between ads.
    private AdOverlay? kept;

    public LocalAdvertising(AdSettings settings, GameRandom random, GameLog log)
    {
        Settings = settings;
        this.random = random;
        this.log = log;
    }

    public AdSettings Settings { get; set; }

    public bool PauseWhileShowing { get; set; }

    public bool Initialized { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdHandle? Showing { get; private set; }

    /// <summary>Seconds of real time left of the countdown of the ad on screen.</summary>
    public double RemainingSeconds { get; private set; }

    /// <summary>Whether the rewarded ad on screen has paid its reward.</summary>
    public bool RewardEarned { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
        log.Info($"advertising: local ads for {appId}");
    }

    public void Attach(Scene scene)
    {
        if (this.scene == scene && !scene.IsEnded)
        {
            return;
        }

        Detach();
        this.scene = scene;
        scene.CreateObject("Advertising").AddComponent(new AdRunner(this));

        // The card is built with the scene, hidden, rather than in the middle of play at the first ad; and a
        // spare ad object of each kind for the first replacements (a destroyed one becomes a spare only later).
        kept = AdOverlay.Build(scene, this);
        if (spareRewarded.Count == 0)
        {
            spareRewarded.Push(new AdHandle(AdKind.Rewarded, string.Empty, this));
        }

        if (spareInterstitials.Count == 0)
        {
            spareInterstitials.Push(new AdHandle(AdKind.Interstitial, string.Empty, this));
        }
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Take(spareInterstitials, AdKind.Interstitial, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => Take(spareRewarded, AdKind.Rewarded, adUnitId);

    // Ad objects their owners destroyed, made new again for later ads: the owners let them go when they
    // destroy them, and a destroyed ad has no listeners left, so no replaced ad's handler can run again.
    // A destroyed one waits in the list below until the next advance of the loads (outside any of its
    // reports) and joins the spares only if nothing of it is under way then.
    private readonly Stack<AdHandle> spareInterstitials = new(2);
    private readonly Stack<AdHandle> spareRewarded = new(2);
    private readonly List<AdHandle> destroyed = new(4);

    private AdHandle Take(Stack<AdHandle> spares, AdKind kind, string adUnitId)
    {
        if (spares.TryPop(out var ad))
        {
            ad.Renew(adUnitId);
            return ad;
        }

        return new AdHandle(kind, adUnitId, this);
    }

    void IAdBackend.Destroyed(AdHandle ad) => destroyed.Add(ad);

    private void KeepDestroyed()
    {
        foreach (var ad in destroyed)
        {
            if (ad.State != AdState.Destroyed || ad == Showing || IsLoading(ad))
            {
                continue;
            }

            (ad.Kind == AdKind.Rewarded ? spareRewarded : spareInterstitials).Push(ad);
        }

        destroyed.Clear();
    }

    private bool IsLoading(AdHandle ad)
    {
        foreach (var (a, _) in loading)
        {
            if (a == ad)
            {
                return true;
            }
        }

        return false;
    }

    void IAdBackend.Load(AdHandle ad, AdRequest request)
    {
        for (var i = 0; i < loading.Count; i++)
        {
            if (loading[i].Ad == ad)
            {
                loading.RemoveAt(i);
                break;
            }
        }

        loading.Add((ad, Bounded(Settings.LoadSeconds, AdSettings.MaxLoadSeconds, DefaultTimings.LoadSeconds)));
    }

    void IAdBackend.Show(AdHandle ad)
    {
        string? refusal = null;
        if (!ad.IsLoaded())
        {
            refusal = "the ad is not loaded";
        }
        else if (Showing != null)
        {
            refusal = "another ad is on screen";
        }
        else if (scene == null || scene.IsEnded)
        {
            refusal = "no scene to show the ad in";
        }

        if (refusal != null)
        {
            log.Info($"advertising: {ad} not shown: {refusal}");
            if (ad.Kind == AdKind.Rewarded)
            {
                ad.ReportFailedToShow(refusal);
            }

            return;
        }

        Showing = ad;
        RewardEarned = false;
        RemainingSeconds = ad.Kind == AdKind.Rewarded
            ? Bounded(Settings.RewardedSeconds, AdSettings.MaxRewardedSeconds, DefaultTimings.RewardedSeconds)
            : Bounded(Settings.InterstitialSeconds, AdSettings.MaxInterstitialSeconds, DefaultTimings.InterstitialSeconds);
        overlay = TakeOverlay(scene!, ad.Kind);
        if (PauseWhileShowing)
        {
            overlay.Paused = true;
            scene!.Pause.Hold(PauseReason.Advert);
        }

        overlay.Refresh(RemainingSeconds, RewardEarned);
        ad.ReportOpened();
        if (RemainingSeconds <= 0)
        {
            CountdownOver();
        }
    }

    /// <summary>A timing as the countdowns use it: at most <paramref name="max"/>, and the default when it is not a number of seconds.</summary>
    private static double Bounded(float seconds, float max, float fallback) =>
        float.IsFinite(seconds) && seconds >= 0f ? Math.Min(seconds, max) : fallback;

    /// <summary>The close control: the ad goes and reports its close (a rewarded ad closed early pays nothing).</summary>
    public void CloseShown()
    {
        var ad = Showing;
        if (ad == null)
        {
            return;
        }

        if (ad.Kind == AdKind.Interstitial && RemainingSeconds > 0)
        {
            return;
        }

        Showing = null;
        var gone = overlay;
        overlay = null;
        if (gone != null && scene != null && !scene.IsEnded)
        {
            // Play runs again unless something else holds it stopped (the panel the ad was asked from).
            if (gone.Paused)
            {
                scene.Pause.Release(PauseReason.Advert);
            }

            gone.Root.SetActive(false);
        }

        ad.ReportClosed();
    }

    /// <summary>Runs the loads and the countdown by <paramref name="realSeconds"/>.</summary>
    internal void Advance(float realSeconds)
    {
        const double tolerance = 1e-4;
        var step = float.IsFinite(realSeconds) ? Math.Max(0.0, realSeconds) : 0.0;
        if (destroyed.Count > 0)
        {
            KeepDestroyed();
        }

        if (loading.Count > 0)
        {
            due.Clear();
            for (var i = loading.Count - 1; i >= 0; i--)
            {
                var (ad, left) = loading[i];
                left -= step;
                if (ad.State != AdState.Loading)
                {
                    loading.RemoveAt(i);
                }
                else if (left <= tolerance)
                {
                    loading.RemoveAt(i);
                    due.Add(ad);
                }
                else
                {
                    loading[i] = (ad, left);
                }
            }

            // Oldest first; the handlers may start new loads.
            for (var i = due.Count - 1; i >= 0; i--)
            {
                Finish(due[i]);
            }

            due.Clear();
        }

        if (Showing != null && RemainingSeconds > 0)
        {
            RemainingSeconds = Math.Max(0.0, RemainingSeconds - step);
            if (RemainingSeconds <= tolerance)
            {
                RemainingSeconds = 0;
                CountdownOver();
            }
            else
            {
                overlay?.Refresh(RemainingSeconds, RewardEarned);
            }
        }
    }

    private void Finish(AdHandle ad)
    {
        if (!Initialized)
        {
            ad.ReportFailedToLoad("the advertising SDK is not initialised");
        }
        else if (Settings.FillRate >= 1f || random.Value < Settings.FillRate)
        {
            ad.ReportLoaded();
        }
        else
        {
            ad.ReportFailedToLoad(NoFillMessage);
        }
    }

    private void CountdownOver()
    {
        var ad = Showing;
        if (ad == null)
        {
            return;
        }

        if (ad.Kind == AdKind.Rewarded && !RewardEarned)
        {
            RewardEarned = true;
            overlay?.Refresh(0, true);
            ad.ReportEarnedReward(new AdReward(1, "reward"));
        }
        else
        {
            overlay?.Refresh(0, RewardEarned);
        }
    }

    /// <summary>The scene went: whatever was on screen went with it (no events; its listeners went too).</summary>
    internal void Detach(AdRunner? runner = null)
    {
        if (runner != null && (scene == null || runner.GameObject.Scene != scene))
        {
            return;
        }

        scene = null;
        overlay = null;
        kept = null;
        Showing = null;
    }

    private AdOverlay TakeOverlay(Scene on, AdKind kind)
    {
        if (kept == null || kept.Root.IsDestroyed || kept.Root.Scene != on)
        {
            kept = AdOverlay.Build(on, this);
        }

        kept.Open(on, kind);
        return kept;
    }

    internal static string Seconds(double remaining)
    {
        var whole = (int)Math.Ceiling(Math.Clamp(remaining, 0, AdSettings.MaxRewardedSeconds));
        return whole >= 0 && whole < SecondsText.Length ? SecondsText[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeSecondsText()
    {
        var texts = new string[(int)AdSettings.MaxRewardedSeconds + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    /// <summary>Drives the SDK from the scene's frames.</summary>
    internal sealed class AdRunner : Component
    {
        private readonly LocalAdvertising sdk;

        public AdRunner(LocalAdvertising sdk) => this.sdk = sdk;

        protected override void OnUpdate() => sdk.Advance(Time.UnscaledDeltaTime);

        protected override void OnDestroyed() => sdk.Detach(this);
    }

    /// <summary>The full-screen advertisement: a card with its countdown and close control.</summary>
    private sealed class AdOverlay
    {
        private AdKind kind;
        private UiCanvas canvas = null!;
        private UiText countdown = null!;
        private UiText hint = null!;
        private UiButton close = null!;
        private UiImage closeImage = null!;
        private UiText closeLabel = null!;
        private UiText title = null!;
        private Texts texts = new();

        public GameObject Root { get; private set; } = null!;

        public bool Paused { get; set; }

        /// <summary>Builds the card hidden; <see cref="Open"/> shows it.</summary>
        public static AdOverlay Build(Scene scene, LocalAdvertising sdk)
        {
            var o = new AdOverlay();
            o.Root = scene.CreateObject(CanvasName);
            o.Root.SetActive(false);
            o.canvas = o.Root.AddComponent(new UiCanvas { SortOrder = scene.Ui.TopOrder() });
            var root = o.Root.Transform;

            // Far past the canvas, so the letterbox margins of any window are covered too.
            var back = Image(root, "AdBackdrop", Backdrop, ImageShape.Rectangle);
            back.Rect!.Stretch(-4000f);
            back.BlocksPointer = true;

            var card = Image(root, "AdCard", Cream, ImageShape.Rounded);
            card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 1300f));
            card.BlocksPointer = true;
            o.title = Text(card.Transform, "AdTitle", Texts.InEnglish("ad.title"), 80f, Ink);
            o.title.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(840f, 110f));
            var band = Image(card.Transform, "AdBand", Gold, ImageShape.Rectangle);
            band.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 16f));

            var dial = Image(card.Transform, "AdDial", Gold, ImageShape.Circle);
            dial.Rect!.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(300f, 300f));
            o.countdown = Text(dial.Transform, "AdCountdown", string.Empty, 140f, Ink);
            o.countdown.Rect!.Stretch();
            o.hint = Text(card.Transform, "AdHint", string.Empty, 44f, Ink);
            o.hint.Rect!.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(840f, 70f));

            o.closeImage = Image(card.Transform, CloseButtonName, Green, ImageShape.Rounded);
            o.closeImage.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 140f));
            o.close = o.closeImage.GameObject.AddComponent<UiButton>();
            o.close.OnClick.AddListener(sdk.CloseShown);
            o.closeLabel = Text(o.closeImage.Transform, "Label", Texts.InEnglish("ad.close"), 56f, Vector4.One);
            o.closeLabel.Rect!.Stretch();
            return o;
        }

        /// <summary>Shows the card for an ad of this kind as a newly built one: above every other canvas,
        /// its texts and close control as built.</summary>
        public void Open(Scene scene, AdKind adKind)
        {
            kind = adKind;
            Paused = false;
            texts = scene.Context.Texts;
            title.Text = texts["ad.title"];
            scene.Ui.BringToTop(canvas);

            countdown.Text = string.Empty;
            hint.Text = string.Empty;
            closeLabel.Text = texts["ad.close"];
            closeImage.Color = Green;
            closeImage.GameObject.SetActive(true);
            Root.SetActive(true);
        }


        public void Refresh(double remaining, bool earned)
        {
            var over = remaining <= 0;
            countdown.Text = Seconds(remaining);
            if (kind == AdKind.Rewarded)
            {
                hint.Text = texts[earned ? "ad.earned" : "ad.watch"];
                closeLabel.Text = texts[earned ? "ad.close" : "ad.skip"];
                closeImage.Color = earned ? Green : Grey;
                closeImage.GameObject.SetActive(true);
            }
            else
            {
                hint.Text = texts[over ? "ad.thanks" : "ad.soon"];
                closeImage.GameObject.SetActive(over);
            }
        }

        private static UiImage Image(Transform parent, string name, Vector4 color, ImageShape shape)
            => OverlayParts.Image(parent, name, color, shape);

        private static UiText Text(Transform parent, string name, string text, float size, Vector4 color)
            => OverlayParts.Text(parent, name, text, size, color);
    }
}
