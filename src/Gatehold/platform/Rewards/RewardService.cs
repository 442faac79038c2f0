using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Gatehold.Platform.Storage;

namespace Gatehold.Platform.Rewards;

/// <summary>Where a reward's coins and diamonds go (the player's totals).</summary>
public interface IRewardWallet
{
    float Coins { get; }

    float Diamonds { get; }

    void AddCoins(float amount);

    void AddDiamonds(float amount);
}

/// <summary>What a reward pays.</summary>
public readonly record struct RewardPrize(float Coins, float Diamonds);

/// <summary>
/// The daily reward and the free chest. The daily reward can be claimed once per local calendar day; claims
/// on following days make a streak of seven days with growing prizes, then the streak starts again at day 1,
/// and a missed day starts it again too. A day at or before the last claimed one (the clock set back) pays
/// nothing; a last claim dated more than <see cref="AheadDays"/> days ahead of the clock is a clock error (the
/// clock was set forward, then put right): the streak starts again at day 1 and today's reward can be claimed.
/// A clock that gives no usable day (past the calendar's end) offers nothing. The free chest opens after 15
/// minutes of play (game time, not the wall clock), counted in milliseconds in 64 bits.
/// <para>
/// A claim is written before it is paid, with the totals it was paid against; if the game is killed in
/// between, <see cref="Settle"/> at the next start pays exactly the part not yet paid. So a claim is never
/// lost and never paid twice.
/// </para>
/// </summary>
public sealed class RewardService
{
    public const string StateKey = "REWARDS";
    /// <summary>Milliseconds of play, a 64-bit integer.</summary>
    public const string PlayKey = "REWARDPLAYMS";

    /// <summary>The play time as earlier versions kept it: seconds in a single-precision float, which stop
    /// counting at 2^19 s (about 145 hours). Read once, when <see cref="PlayKey"/> is not there yet.</summary>
    public const string OldPlayKey = "REWARDPLAY";

    /// <summary>Days a last claim may lie ahead of the clock (time zones, a clock a little off) before it is taken as a clock error.</summary>
    public const int AheadDays = 2;
    public const int StreakDays = 7;
    public const float ChestSeconds = 15f * 60f;

    /// <summary>Play seconds between two saves of the play time (a kill loses less than this).</summary>
    public const float SaveEverySeconds = 5f;

    /// <summary>Day d of the streak pays this many times the coin unit the game gives (the price of a turret).</summary>
    public static readonly float[] DailyCoinFactors = [1f, 1.5f, 2f, 3f, 4f, 5f, 8f];

    public static readonly float[] DailyDiamonds = [1f, 2f, 3f, 4f, 6f, 8f, 12f];

    // The state's reader and writer, made when the game is built (see RewardStateJson).
    private static JsonTypeInfo<State> Json => RewardStateJson.Default.State;

    private readonly IPreferenceStore store;
    private readonly Func<IWallClock> clock;
    private readonly GameLog log;
    private State state;
    private double play;
    private float unsaved;

    public RewardService(IPreferenceStore store, Func<IWallClock> clock, GameLog log)
    {
        this.store = store;
        this.clock = clock;
        this.log = log;
        state = Load();
        play = LoadPlay();
    }

    /// <summary>Play has begun (after the tutorial): the chest's clock runs from now on.</summary>
    public bool Started { get; private set; }

    /// <summary>A claim is written but not fully paid (the game was killed in between).</summary>
    public bool HasUnsettledClaim => state.Pending != null;

    /// <summary>Seconds of play counted so far.</summary>
    public double PlaySeconds => play;

    /// <summary>The local day, or -1 when the clock gives none (a date past the calendar's end).</summary>
    private int Today
    {
        get
        {
            try
            {
                return clock().LocalDay();
            }
            catch (Exception e) when (e is ArgumentException or OverflowException)
            {
                return -1;
            }
        }
    }

    public bool DailyClaimable => Claimable(Today);

    /// <summary>Days of the streak claimed in a row, 0 once a day has been missed.</summary>
    public int Streak => Today is var today && state.LastDay >= 0 && today >= 0 && !ClockError(today) && today <= state.LastDay + 1 ? state.Streak : 0;

    /// <summary>The streak's day (1 to 7) that the next claim pays.</summary>
    public int NextDay => NextDayOn(Today);

    public bool ChestReady => Started && ChestSecondsLeft <= 0f;

    /// <summary>Seconds of play until the free chest can be opened.</summary>
    public float ChestSecondsLeft => (float)Math.Max(0d, state.ChestFrom + ChestSeconds - play);

    public static RewardPrize DailyPrize(int day, float coinUnit)
    {
        var i = Math.Clamp(day, 1, StreakDays) - 1;
        return new RewardPrize(MathF.Round(DailyCoinFactors[i] * Math.Max(coinUnit, 1f)), DailyDiamonds[i]);
    }

    /// <summary>Told by the game when play begins.</summary>
    public void GameStarted() => Started = true;

    /// <summary>Counts play time (per frame; saved to the store every <see cref="SaveEverySeconds"/>).</summary>
    public void AddPlay(float seconds)
    {
        if (!Started || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }

        play += seconds;
        unsaved += seconds;
        if (unsaved >= SaveEverySeconds)
        {
            SavePlay();
        }
    }

    /// <summary>Saves the play time now.</summary>
    public void SavePlay()
    {
        unsaved = 0f;
        store.SetLong(PlayKey, Milliseconds(play));
    }

    /// <summary>Pays today's daily reward if it is due; false (and nothing paid) when it is not.</summary>
    public bool TryClaimDaily(IRewardWallet wallet, float coinUnit, out RewardPrize prize)
    {
        prize = default;
        var today = Today;
        if (state.Pending != null || !Claimable(today))
        {
            return false;
        }

        if (ClockError(today))
        {
            log.Warning($"rewards: the last daily claim is dated {Date(state.LastDay)}, {state.LastDay - today} days ahead of the clock ({Date(today)}); taken as a clock error, the streak starts again at day 1");
        }

        var day = NextDayOn(today);
        prize = DailyPrize(day, coinUnit);
        Pay(wallet, prize, "daily", state with { LastDay = today, Streak = day });
        log.Info($"rewards: daily reward of day {day} paid: {prize.Coins} coins, {prize.Diamonds} diamonds");
        return true;
    }

    /// <summary>Opens the free chest if it is ready; its clock starts again.</summary>
    public bool TryOpenChest(IRewardWallet wallet, RewardPrize prize)
    {
        if (state.Pending != null || !ChestReady)
        {
            return false;
        }

        Pay(wallet, prize, "chest", state with { ChestFrom = play });
        SavePlay();
        log.Info($"rewards: free chest opened: {prize.Coins} coins, {prize.Diamonds} diamonds");
        return true;
    }

    /// <summary>Pays the diamonds of a bought pack, written as a claim first like every other reward, so a
    /// kill between the payment and the credit settles it at the next start instead of losing it.</summary>
    public void PayPurchase(IRewardWallet wallet, string productId, float diamonds)
    {
        if (state.Pending != null)
        {
            // An older claim is still open; settle it before this one is written over it.
            Settle(wallet);
        }

        Pay(wallet, new RewardPrize(0f, diamonds), "purchase " + productId, state);
        log.Info($"rewards: purchase {productId} paid: {diamonds} diamonds");
    }

    /// <summary>Brings the free chest nearer by <paramref name="seconds"/> of play (an advertisement watched).</summary>
    public void Shorten(float seconds)
    {
        if (!(seconds > 0f) || ChestReady)
        {
            return;
        }

        Write(state with { ChestFrom = state.ChestFrom - Math.Min(seconds, ChestSecondsLeft) });
    }

    /// <summary>Pays what a claim interrupted by a kill has not paid yet; run once at start, before anything else pays.</summary>
    public void Settle(IRewardWallet wallet)
    {
        if (state.Pending is not { } p)
        {
            return;
        }

        var coins = Part(wallet.Coins, p.CoinsBefore, p.Coins, "coins");
        var diamonds = Part(wallet.Diamonds, p.DiamondsBefore, p.Diamonds, "diamonds");
        if (coins > 0f)
        {
            wallet.AddCoins(coins);
        }

        if (diamonds > 0f)
        {
            wallet.AddDiamonds(diamonds);
        }

        Write(state with { Pending = null });
        log.Info($"rewards: an interrupted {p.Kind} claim settled: {coins} coins and {diamonds} diamonds still owed were paid");
    }

    /// <summary>The streak goes on after a claim yesterday (or, with the clock set back, a claim today or a little later).</summary>
    private int NextDayOn(int today) =>
        state.LastDay >= 0 && !ClockError(today) && today <= state.LastDay + 1 ? (state.Streak % StreakDays) + 1 : 1;

    private bool Claimable(int today) => today >= 0 && (state.LastDay < 0 || today > state.LastDay || ClockError(today));

    /// <summary>The last claim lies further ahead of the clock than any time zone or small error explains.</summary>
    private bool ClockError(int today) => today >= 0 && state.LastDay > today + AheadDays;

    private static string Date(int day) => DateOnly.FromDayNumber(day).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static long Milliseconds(double seconds) => (long)Math.Round(seconds * 1000d);

    /// <summary>The play time: the 64-bit count, or once the old float count, moved over in one write.</summary>
    private double LoadPlay()
    {
        if (store.HasKey(PlayKey))
        {
            var ms = store.GetLong(PlayKey, -1L);
            if (ms >= 0)
            {
                return ms / 1000d;
            }

            log.Warning($"rewards: the saved play time is not a time; counting from 0");
            return 0d;
        }

        if (!store.HasKey(OldPlayKey))
        {
            return 0d;
        }

        double old = store.GetFloat(OldPlayKey, -1f);
        if (!double.IsFinite(old) || old < 0d)
        {
            log.Warning($"rewards: the saved play time {old} is not a time; counting from 0");
            old = 0d;
        }

        store.SetMany([PreferenceChange.Long(PlayKey, Milliseconds(old)), PreferenceChange.Delete(OldPlayKey)]);
        log.Info($"rewards: the play time ({old} s) is counted in milliseconds from now on ({PlayKey})");
        return old;
    }

    /// <summary>What is still owed of one currency: all of it when the total is as before the claim, none when it already includes it.</summary>
    private float Part(float now, float before, float amount, string what)
    {
        if (now == before)
        {
            return amount;
        }

        if (now == before + amount)
        {
            return 0f;
        }

        log.Warning($"rewards: the {what} total ({now}) changed since an interrupted claim ({before} + {amount}); taking it as paid");
        return 0f;
    }

    private void Pay(IRewardWallet wallet, RewardPrize prize, string kind, State claimed)
    {
        // The claim and what it pays against are on disk before any payment; then the payments; then the claim is closed.
        Write(claimed with { Pending = new Pending(kind, prize.Coins, prize.Diamonds, wallet.Coins, wallet.Diamonds) });
        wallet.AddCoins(prize.Coins);
        wallet.AddDiamonds(prize.Diamonds);
        Write(state with { Pending = null });
    }

    private void Write(State next)
    {
        store.SetString(StateKey, JsonSerializer.Serialize(next, Json));
        state = next;
    }

    private State Load()
    {
        var text = store.GetString(StateKey, string.Empty);
        if (text.Length == 0)
        {
            return State.Fresh;
        }

        try
        {
            var s = JsonSerializer.Deserialize(text, Json);
            if (s != null && s.Streak is >= 0 and <= StreakDays && double.IsFinite(s.ChestFrom))
            {
                return s;
            }
        }
        catch (JsonException)
        {
        }

        log.Warning($"rewards: the saved reward state cannot be read; it is kept under {StateKey}.unreadable and the rewards start afresh");
        store.SetString(StateKey + ".unreadable", text);
        store.DeleteKey(StateKey);
        return State.Fresh;
    }

    /// <summary>The saved state: the last claimed local day (-1 for none), the streak's day then, where the chest's clock started, and a claim not yet fully paid.</summary>
    internal sealed record State(int LastDay, int Streak, double ChestFrom, Pending? Pending)
    {
        public static State Fresh { get; } = new(-1, 0, 0d, null);
    }

    internal sealed record Pending(string Kind, float Coins, float Diamonds, float CoinsBefore, float DiamondsBefore);
}

/// <summary>The reader and writer of the saved reward state, made when the game is built (the state is read as the
/// game starts; a reader made by reflection cost that start milliseconds).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RewardService.State))]
internal sealed partial class RewardStateJson : JsonSerializerContext;
