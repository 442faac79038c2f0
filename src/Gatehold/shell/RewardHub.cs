using System.Globalization;
using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Platform.Rewards;
using Gatehold.Progress;

namespace Gatehold.Shell;

/// <summary>
/// Ties the reward service to the game scene: settles a claim a kill interrupted, starts the service when a
/// finished tutorial lets play begin at once, counts play time, keeps the HUD's daily and chest buttons
/// current, and reports the streak and the chest's time.
/// </summary>
public sealed class RewardHub : Component, IReportContributor
{

    /// <summary>Real seconds between two refreshes of the HUD buttons.</summary>
    private const float RefreshSeconds = 0.25f;

    // "15m" .. "1m" and "OPEN": made once, so the HUD's countdown allocates nothing.
    private static readonly string[] MinutesLeft = MakeMinutes();

    private float refreshIn;

    public RewardService? Service { get; private set; }

    public IRewardWallet? Wallet { get; private set; }

    /// <summary>The coins of one reward unit: what the buy button asks now.</summary>
    public static float CoinUnit(PlayerPreferences? prefs) =>
        prefs == null ? 1f : prefs.GetPriceByTurretLevel(prefs.GetMaxTurretLevel());

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnStart()
    {
        Service = Scene.Context.GetService<RewardService>();
        var prefs = GetService<PlayerPreferences>();
        var gm = GetService<GameManager>();
        if (Service == null || prefs == null)
        {
            Log.Info("RewardHub: no reward service; daily rewards and chests are off");
            return;
        }

        Wallet = new PlayerWallet(prefs);
        Service.Settle(Wallet);
        if (gm != null)
        {
            gm.DailyRewardInterface = Service;
        }

        if (prefs.GetTutorial() == 1)
        {
            Service.GameStarted();
        }

        Refresh();
    }

    protected override void OnUpdate()
    {
        if (Service == null)
        {
            return;
        }

        if (GetService<GameManager>() is { StartGame: true })
        {
            Service.AddPlay(Time.DeltaTime);
        }

        refreshIn -= Time.UnscaledDeltaTime;
        if (refreshIn <= 0f)
        {
            refreshIn = RefreshSeconds;
            Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);

        // Nothing is written as the scene ends: the play time was saved a few seconds ago at most.
    }

    /// <summary>The HUD's daily dot and the chest's minutes left.</summary>
    public void Refresh()
    {
        var hud = GetService<HudView>();
        if (Service == null || hud == null)
        {
            return;
        }

        hud.DailyBadge?.SetActive(Service.Started && Service.DailyClaimable);
        if (hud.ChestTime != null)
        {
            var text = !Service.Started ? string.Empty : MinutesLeft[Math.Clamp((int)MathF.Ceiling(Service.ChestSecondsLeft / 60f), 0, MinutesLeft.Length - 1)];
            if (!ReferenceEquals(hud.ChestTime.Text, text))
            {
                hud.ChestTime.Text = text;
            }
        }
    }

    /// <summary>"m:ss" of a number of seconds (the panels' countdown).</summary>
    public static string Clock(float seconds)
    {
        var s = ClockSeconds(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the time as <see cref="Clock"/> writes it.</summary>
    internal static PanelLine AddClock(PanelLine line, float seconds)
    {
        var s = ClockSeconds(seconds);
        return line.Add(s / 60).Add(":").Add(s % 60, "00", CultureInfo.InvariantCulture);
    }

    private static int ClockSeconds(float seconds) => (int)MathF.Ceiling(Math.Max(seconds, 0f));

    public void Contribute(JsonObject report)
    {
        if (Service == null)
        {
            return;
        }

        report["rewards"] = new JsonObject
        {
            ["dailyStreak"] = Service.Streak,
            ["dailyClaimable"] = Service.DailyClaimable,
            ["nextChestSeconds"] = MathF.Round(Service.ChestSecondsLeft, 1),
        };
    }

    private static string[] MakeMinutes()
    {
        var n = (int)(RewardService.ChestSeconds / 60f);
        var a = new string[n + 1];
        a[0] = "OPEN";
        for (var i = 1; i <= n; i++)
        {
            a[i] = i.ToString(CultureInfo.InvariantCulture) + "m";
        }

        return a;
    }
}
