using System.Globalization;
using System.Text.Json;

namespace Gatehold.Progress;

/// <summary>
/// Every number of the player's progress that outlives a run, read from and written to the preference store
/// at once (the getters read the store). A setter only writes and then announces the values it changed
/// (<see cref="Coins"/>, <see cref="Diamonds"/>, <see cref="Level"/>, <see cref="Experience"/>,
/// <see cref="RageCharge"/>, <see cref="Day"/>, <see cref="Step"/>, <see cref="MaxTurretLevel"/>,
/// <see cref="BuyPrice"/>): what follows from a change (a level-up, the victory wait, the HUD) is the
/// listeners' business. One instance per game scene, registered with its services; a test or tool
/// can also make one over a store of its own with <see cref="PlayerPreferences(IPreferenceStore, GameLog?)"/>.
/// </summary>
public sealed partial class PlayerPreferences : Component
{
    public const string WAVE = "WAVE";
    public const string STEP = "STEP";
    public const string TOTALCOIN = "COIN";
    public const string TUTORIAL = "TUTORIAL";
    public const string TOTALDIAMOND = "TOTALDIAMOND";

    public const string RATEUS = "RATEUS";
    public const string LEVEL = "LEVEL";
    public const string EXP = "EXP";
    public const string RAGEEXP = "RAGEEXP";
    public const string MAXWAVE = "MAXWAVE";
    public const string MAXTURRETLEVEL = "MAXTURRETLEVEL";
    public const string TURRETCOUNT = "TURRETCOUNT";
    public const string WEAPONDAMAGERATE = "WEAPONDAMAGERATE";
    public const string MONETIZATIONRATE = "MONETIZATIONRATE";
    public const string TURRETDAMAGERATE = "TURRETDAMAGERATE";
    public const string TURRETS = "TURRETS";

    /// <summary>Coins owed for a new highest turret level, from the merge that made it until they are paid.</summary>
    public const string TURRETPRIZE = "TURRETPRIZE";
    public const string PROFILE_DATAS = "PROFILE_DATAS";
    public const string MY_ITEMS_DATAS = "MY_ITEMS_DATAS";

    /// <summary>Suffix of the key under which a saved text that could not be read is kept for recovery.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Characters beyond any board the game can make (a full board is about 2,000): a bigger
    /// board text is kept aside as unreadable instead of being parsed.</summary>
    public const int MaxBoardChars = 64 * 1024;

    /// <summary>Seconds of game time between the end of a day and the victory screen.</summary>
    public const float VictoryDelay = 2.5f;

    // The purchase-counter keys of the levels that occur, made once.
    private static readonly string[] TurretCountKeys = MakeTurretCountKeys(64);

    private readonly IPreferenceStore? ownStore;
    private readonly GameLog? ownLog;

    private readonly Bindable<float> coins = new();
    private readonly Bindable<float> diamonds = new();
    private readonly Bindable<int> level = new();
    private readonly Bindable<float> experience = new();
    private readonly Bindable<float> rageCharge = new();
    private readonly Bindable<int> day = new();
    private readonly Bindable<float> step = new();
    private readonly Bindable<int> maxTurretLevel = new();
    private readonly Bindable<long> buyPrice = new();

    /// <summary>The coins, announced after every write.</summary>
    public IBindable<float> Coins => coins;

    public IBindable<float> Diamonds => diamonds;

    /// <summary>The player's level.</summary>
    public IBindable<int> Level => level;

    /// <summary>The experience towards the next level.</summary>
    public IBindable<float> Experience => experience;

    public IBindable<float> RageCharge => rageCharge;

    /// <summary>The day; one up when a day is cleared (<see cref="SetWave()"/>).</summary>
    public IBindable<int> Day => day;

    /// <summary>The step of the day, 1 to 10.</summary>
    public IBindable<float> Step => step;

    /// <summary>The highest turret level made.</summary>
    public IBindable<int> MaxTurretLevel => maxTurretLevel;

    /// <summary>What BUY costs now: the price of the level it sells, which rises with every purchase.</summary>
    public IBindable<long> BuyPrice => buyPrice;

    /// <summary>The scene's instance: reads the store of the scene's context.</summary>
    public PlayerPreferences()
    {
    }

    /// <summary>An instance over the given store (tests, tools), in no scene.</summary>
    public PlayerPreferences(IPreferenceStore store, GameLog? log = null)
    {
        ownStore = store;
        ownLog = log;
        Reload();
    }

    private IPreferenceStore Store => ownStore ?? Scene.Context.Prefs;

    private GameLog? Diagnostics => ownLog ?? gameObject?.Scene?.Log;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Reload();

        // The board's writer sets up its names when first used: with the scene, not at the first save in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(BoardSaveWriter).TypeHandle);
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    /// <summary>Reads every announced value from the store again, telling the listeners what changed: for a
    /// store written behind the setters' back (a mend at start, a tool).</summary>
    public void Reload()
    {
        Announce(coins, coins.Value, GetTotalCoin());
        Announce(diamonds, diamonds.Value, GetTotalDiamond());
        Announce(level, level.Value, GetLevel());
        Announce(experience, experience.Value, GetExp());
        Announce(rageCharge, rageCharge.Value, GetRageExp());
        Announce(day, day.Value, GetWave());
        Announce(step, step.Value, GetStep());
        Announce(maxTurretLevel, maxTurretLevel.Value, GetMaxTurretLevel());
        Announce(buyPrice, buyPrice.Value, GetPriceByTurretLevel(GetMaxTurretLevel()));
    }

    /// <summary>Tells a value's listeners of a write: from what the store held before it (which a write behind
    /// the setters' back may have made different from the value last announced) to what it holds now.</summary>
    private static void Announce<T>(Bindable<T> value, T before, T after)
    {
        value.SetQuietly(before);
        value.Value = after;
    }

    private void AnnounceBuyPrice() => Announce(buyPrice, buyPrice.Value, GetPriceByTurretLevel(GetMaxTurretLevel()));

    // ---- flags ---------------------------------------------------------------------------

    public void SetTutorial() => Store.SetInt(TUTORIAL, 1);

    /// <summary>1 once the first-run tutorial is finished. A flag that reads as neither 0 nor 1 is mended
    /// once: to 1 when the store holds progress (a first run would wipe it), else to 0.</summary>
    public int GetTutorial()
    {
        var v = ReadInt(TUTORIAL, 0, -1);
        return v is 0 or 1 ? v : MendTutorial();
    }

    private int MendTutorial()
    {
        var done = HoldsProgress(out var what);
        Store.SetInt(TUTORIAL, done ? 1 : 0);
        Diagnostics?.Warning(done
            ? $"TUTORIAL: the flag is unreadable but the store holds progress ({what}); the welcome counts as done and 1 is stored"
            : "TUTORIAL: the flag is unreadable and the store holds no progress; the welcome runs as on a first run and 0 is stored");
        return done ? 1 : 0;
    }

    /// <summary>Whether the store holds anything a first run would reset: a level or day above 1, a saved
    /// board, a highest turret level above 1.</summary>
    private bool HoldsProgress(out string what)
    {
        what = GetLevel() > 1 ? "level " + GetLevel()
            : GetWave() > 1 ? "day " + GetWave()
            : Store.HasKey(TURRETS) ? "a saved board"
            : GetMaxTurretLevel() > 1 ? "highest turret level " + GetMaxTurretLevel()
            : string.Empty;
        return what.Length > 0;
    }

    public void SetRateUs() => Store.SetInt(RATEUS, 1);

    public int GetRateUS() => ReadInt(RATEUS, 0, 0);

    // ---- level and experience ------------------------------------------------------------

    public int GetLevel() => ReadInt(LEVEL, 1, 1);

    /// <summary>One level up, experience emptied.</summary>
    public void SetLevel()
    {
        var before = GetLevel();
        Store.SetInt(LEVEL, Increment(before));
        Announce(level, before, GetLevel());
        ResetExp();
    }

    /// <summary>Sets the level (a mend of a damaged store).</summary>
    public void SetLevel(int value)
    {
        var before = GetLevel();
        Store.SetInt(LEVEL, value);
        Announce(level, before, value);
    }

    /// <summary>Adds experience (the listeners level up when it reaches the need, 40 at first).</summary>
    public void SetExp(int val)
    {
        var before = GetExp();
        var x = before + val;
        Store.SetFloat(EXP, x);
        Announce(experience, before, x);
    }

    public void ResetExp()
    {
        var before = GetExp();
        Store.SetFloat(EXP, 0f);
        Announce(experience, before, 0f);
    }

    public float GetExp() => ReadFloat(EXP, 0f, 0f);

    // ---- Rage charge ---------------------------------------------------------------------

    /// <summary>Adds to the Rage charge.</summary>
    public void SetRageExp(int val)
    {
        var before = GetRageExp();
        var x = before + val;
        Store.SetFloat(RAGEEXP, x);
        Announce(rageCharge, before, x);
    }

    public void ResetRageExp()
    {
        var before = GetRageExp();
        Store.SetFloat(RAGEEXP, 0f);
        Announce(rageCharge, before, 0f);
    }

    public float GetRageExp() => ReadFloat(RAGEEXP, 0f, 0f);

    // ---- currencies ----------------------------------------------------------------------

    /// <summary>Adds <paramref name="val"/> coins (negative to spend; callers check the balance).</summary>
    public void SetTotalCoin(float val)
    {
        var before = GetTotalCoin();
        var after = Sum(before, val);
        Store.SetFloat(TOTALCOIN, after);
        Announce(coins, before, after);
    }

    /// <summary>Sets the coins outright (a first run's purse).</summary>
    public void ResetTotalCoin(float value)
    {
        var before = GetTotalCoin();
        Store.SetFloat(TOTALCOIN, value);
        Announce(coins, before, value);
    }

    public float GetTotalCoin() => ReadFloat(TOTALCOIN, 1500f, 0f);

    public void SetTotalDiamond(float val)
    {
        var before = GetTotalDiamond();
        var after = Sum(before, val);
        Store.SetFloat(TOTALDIAMOND, after);
        Announce(diamonds, before, after);
    }

    public float GetTotalDiamond() => ReadFloat(TOTALDIAMOND, 20f, 0f);

    // ---- day and step --------------------------------------------------------------------

    /// <summary>The day is over: next day and two diamonds (the day is announced last).</summary>
    public void SetWave()
    {
        var before = GetWave();
        var next = Increment(before);
        Store.SetInt(WAVE, next);
        SetMaxWave(next);
        SetTotalDiamond(2f);
        Announce(day, before, next);
    }

    /// <summary>Goes back <paramref name="val"/> days, never below day 1.</summary>
    public void SetWave(int val)
    {
        var before = GetWave();
        var w = (int)Math.Clamp((long)before - val, 1L, int.MaxValue);
        Store.SetInt(WAVE, w);
        Announce(day, before, w);
    }

    public int GetWave() => ReadInt(WAVE, 1, 1);

    public void SetMaxWave(int val) => Store.SetInt(MAXWAVE, Math.Max(GetWave(), val));

    public int GetMaxWave() => ReadInt(MAXWAVE, 1, 1);

    /// <summary>A step of the day is cleared: the tenth ends the day (step 1 of the next day).</summary>
    public void SetStep()
    {
        var store = Store;
        var before = store.GetFloat(STEP, 1f);
        var s = before + 1f;
        if (s < 11f)
        {
            store.SetFloat(STEP, s);
            Announce(step, before, s);
        }
        else
        {
            ResetStep();
            SetWave();
        }
    }

    public void ResetStep()
    {
        var before = GetStep();
        Store.SetFloat(STEP, 1f);
        Announce(step, before, 1f);
    }

    /// <summary>Step of the day, 1 to 10; 10 is the boss.</summary>
    public float GetStep() => ReadFloat(STEP, 1f, 1f);

    // ---- turret levels and purchases -----------------------------------------------------

    public int GetMaxTurretLevel() => ReadInt(MAXTURRETLEVEL, 1, 1);

    /// <summary>Raises the highest turret level made; a value not above it changes nothing.</summary>
    public void SetMaxTurretLevel(int val)
    {
        var m = GetMaxTurretLevel();
        if (m >= val)
        {
            Store.SetInt(MAXTURRETLEVEL, m);
            return;
        }

        Store.SetInt(MAXTURRETLEVEL, val);
        Announce(maxTurretLevel, m, val);
        AnnounceBuyPrice();
    }

    /// <summary>
    /// A merge made a new highest turret level: the level, the board's UTF-8 text with the merged turret (null to
    /// leave the saved board alone, as in the tutorial) and the level's prize, owed until it is paid, are written in one
    /// transaction. A kill at any moment leaves the level and the board as they were (the merge can be made
    /// again) or both changed with the prize owed, which the next start pays (<see cref="SettleTurretPrize"/>).
    /// </summary>
    public void SaveNewLevel(int level, ReadOnlyMemory<byte>? board, float prize)
    {
        var m = GetMaxTurretLevel();
        var owed = OwedTurretPrize + (float.IsFinite(prize) && prize > 0f ? prize : 0f);
        var levelChange = PreferenceChange.Int(MAXTURRETLEVEL, Math.Max(m, level));
        var owedChange = PreferenceChange.Float(TURRETPRIZE, owed);
        if (board is { } text)
        {
            Store.SetMany([levelChange, PreferenceChange.Utf8String(TURRETS, text), owedChange]);
        }
        else
        {
            Store.SetMany([levelChange, owedChange]);
        }

        if (level > m)
        {
            Announce(maxTurretLevel, m, level);
            AnnounceBuyPrice();
        }
    }

    /// <summary>Coins owed for a new level not yet paid (0 when none).</summary>
    public float OwedTurretPrize => Store.GetFloat(TURRETPRIZE, 0f) is var v && float.IsFinite(v) && v > 0f ? v : 0f;

    /// <summary>Pays the new level's prize (what is owed, else <paramref name="prize"/>): the coins and the end of the debt in one write.</summary>
    public void PayTurretPrize(float prize)
    {
        var owed = OwedTurretPrize;
        var before = GetTotalCoin();
        var after = Sum(before, owed > 0f ? owed : prize);
        Store.SetMany([PreferenceChange.Float(TOTALCOIN, after), PreferenceChange.Delete(TURRETPRIZE)]);
        Announce(coins, before, after);
    }

    /// <summary>The prize was handed to a rewarded ad, which pays it (multiplied) if it is watched: nothing is owed any more.</summary>
    public void ForgoTurretPrize() => Store.DeleteKey(TURRETPRIZE);

    /// <summary>At the start: a prize still owed (the game ended between the merge and the payment) is paid now, once.</summary>
    public void SettleTurretPrize()
    {
        if (!Store.HasKey(TURRETPRIZE))
        {
            return;
        }

        var owed = OwedTurretPrize;
        PayTurretPrize(owed);
        Diagnostics?.Info($"the prize of a new turret level still owed when the game last ended was paid: {owed} coins");
    }

    public void ResetMaxTurretLevel()
    {
        var before = GetMaxTurretLevel();
        Store.SetInt(MAXTURRETLEVEL, 1);
        Announce(maxTurretLevel, before, 1);
        AnnounceBuyPrice();
    }

    /// <summary>One more turret of <paramref name="level"/> bought for coins.</summary>
    public void SetTurretCount(int level)
    {
        var store = Store;
        var key = TurretCountKey(level);
        store.SetFloat(key, store.GetFloat(key, 1f) + 1f);
        AnnounceBuyPrice();
    }

    /// <summary>1 + the number of level-<paramref name="level"/> turrets bought for coins.</summary>
    public float GetTurretCount(int level) => ReadFloat(TurretCountKey(level), 1f, 1f);

    /// <summary>Forgets the purchases of levels 0 to 9; higher levels keep theirs.</summary>
    public void ResetTurretCount()
    {
        var store = Store;
        for (var n = 0; n <= 9; n++)
        {
            store.DeleteKey(TurretCountKey(n));
        }

        AnnounceBuyPrice();
    }

    /// <summary>"TURRETCOUNT" followed by the level in plain decimal.</summary>
    public static string TurretCountKey(int level) =>
        level >= 0 && level < TurretCountKeys.Length ? TurretCountKeys[level] : TURRETCOUNT + level.ToString(CultureInfo.InvariantCulture);

    // ---- upgrade rates -------------------------------------------------------------------

    public void SetWeaponDamageRate() => Store.SetFloat(WEAPONDAMAGERATE, NextRate(GetWeaponDamageRate()));

    public void SetMonetizationRate() => Store.SetFloat(MONETIZATIONRATE, NextRate(GetMonetizationRate()));

    public void SetTurretDamageRate() => Store.SetFloat(TURRETDAMAGERATE, NextRate(GetTurretDamageRate()));

    public float GetWeaponDamageRate() => ReadFloat(WEAPONDAMAGERATE, 1f, 1f);

    public float GetMonetizationRate() => ReadFloat(MONETIZATIONRATE, 1f, 1f);

    public float GetTurretDamageRate() => ReadFloat(TURRETDAMAGERATE, 1f, 1f);

    // ---- saved records -------------------------------------------------------------------

    /// <summary>Saves the board. The text replaces the old one in one write, so no moment is without a board.</summary>
    public void Save(TurretData townProfile) => Store.SetString(TURRETS, SavedRecordsJson.Write(townProfile));

    /// <summary>Saves the board from its text as UTF-8 (see <see cref="BoardSaveWriter"/>), in one write as above.</summary>
    public void SaveBoard(ReadOnlySpan<byte> utf8Json) => Store.SetUtf8String(TURRETS, utf8Json);

    /// <summary>The saved board, or none when there is none or it cannot be read (then it is kept aside and logged).</summary>
    public TurretData? Load()
    {
        var store = Store;
        if (!store.HasKey(TURRETS))
        {
            Diagnostics?.Debug("NOT FOUND");
            return null;
        }

        var text = ReadText(store, TURRETS);
        if (text == null)
        {
            return null;
        }

        if (text.Length > MaxBoardChars)
        {
            KeepAside(store, TURRETS, text, $"{text.Length} characters, more than any board needs", "the board starts as on a first run");
            return null;
        }

        try
        {
            var data = SavedRecordsJson.ReadTurretData(text);
            if (data == null)
            {
                Diagnostics?.Warning("TURRETS: the saved board is empty (null); the board starts as on a first run");
            }

            return data;
        }
        catch (JsonException e)
        {
            KeepAside(store, TURRETS, text, e.Message, "the board starts as on a first run");
            return null;
        }
    }

    public void SavePlayer(PlayerData townProfile) => Store.SetString(PROFILE_DATAS, SavedRecordsJson.Write(townProfile));

    /// <summary>The equipped items; the default record (all 0) when there is none or it cannot be read.</summary>
    public PlayerData LoadPlayer()
    {
        var fallback = new PlayerData();
        var store = Store;
        var text = store.HasKey(PROFILE_DATAS) ? ReadText(store, PROFILE_DATAS) : SavedRecordsJson.Write(fallback);
        if (text == null)
        {
            return fallback;
        }

        try
        {
            return SavedRecordsJson.ReadPlayerData(text) ?? fallback;
        }
        catch (JsonException e)
        {
            KeepAside(store, PROFILE_DATAS, text, e.Message, "the default equipment is used");
            return fallback;
        }
    }

    public void SaveMyItems(MyItemsData townProfile) => Store.SetString(MY_ITEMS_DATAS, SavedRecordsJson.Write(townProfile));

    /// <summary>The owned items; by default one item 0 of each kind, in the order clothes, weapon, mask, bag.</summary>
    public MyItemsData LoadMyItems()
    {
        var fallback = DefaultItems();
        var store = Store;
        var text = store.HasKey(MY_ITEMS_DATAS) ? ReadText(store, MY_ITEMS_DATAS) : SavedRecordsJson.Write(fallback);
        if (text == null)
        {
            return fallback;
        }

        try
        {
            return SavedRecordsJson.ReadMyItemsData(text) ?? fallback;
        }
        catch (JsonException e)
        {
            KeepAside(store, MY_ITEMS_DATAS, text, e.Message, "the default items are used");
            return fallback;
        }
    }

    private static MyItemsData DefaultItems()
    {
        var items = new MyItemsData();
        items.MyItems.Add(new MyItem { ItemId = 0, ItemType = ItemType.Clothes });
        items.MyItems.Add(new MyItem { ItemId = 0, ItemType = ItemType.Weapon });
        items.MyItems.Add(new MyItem { ItemId = 0, ItemType = ItemType.Mask });
        items.MyItems.Add(new MyItem { ItemId = 0, ItemType = ItemType.Bag });
        return items;
    }

    /// <summary>The text under a key that exists, or none (logged) when the key holds a number.</summary>
    private string? ReadText(IPreferenceStore store, string key)
    {
        try
        {
            // Two different fallbacks tell a stored text from a value of another type.
            var text = store.GetString(key, string.Empty);
            if (text.Length > 0 || store.GetString(key, "-").Length == 0)
            {
                return text;
            }
        }
        catch (Exception e)
        {
            Diagnostics?.Warning($"{key}: cannot be read from the store ({e.Message})");
            return null;
        }

        Diagnostics?.Warning($"{key}: holds a number, not a saved record; it is ignored");
        return null;
    }

    /// <summary>Keeps an unreadable saved text under its ".unreadable" key, so the next save does not destroy it.</summary>
    private void KeepAside(IPreferenceStore store, string key, string text, string why, string consequence)
    {
        var aside = key + UnreadableSuffix;
        if (store.GetString(aside, string.Empty) != text)
        {
            store.SetString(aside, text);
        }

        Diagnostics?.Error($"{key}: the saved text cannot be read ({why}); it was kept under {aside}, and {consequence}");
    }

    // ---- reading numbers -----------------------------------------------------------------

    /// <summary>The int under the key: <paramref name="missing"/> when absent, <paramref name="onError"/> when the
    /// store holds another type there or fails.</summary>
    private int ReadInt(string key, int missing, int onError)
    {
        try
        {
            var store = Store;
            if (!store.HasKey(key))
            {
                return missing;
            }

            // The store answers a value of another type with the fallback: two different fallbacks tell.
            var v = store.GetInt(key, 0);
            return v != 0 || store.GetInt(key, 1) == 0 ? v : onError;
        }
        catch (Exception)
        {
            return onError;
        }
    }

    private float ReadFloat(string key, float missing, float onError)
    {
        try
        {
            var store = Store;
            if (!store.HasKey(key))
            {
                return missing;
            }

            var v = store.GetFloat(key, 0f);
            return v != 0f || float.IsNaN(v) || store.GetFloat(key, 1f) == 0f ? v : onError;
        }
        catch (Exception)
        {
            return onError;
        }
    }

    /// <summary>One more, stopping at the largest int instead of turning negative.</summary>
    private static int Increment(int v) => v == int.MaxValue ? v : v + 1;

    /// <summary>A balance plus a change, stopping at the largest float instead of becoming an infinity,
    /// which the store could not read back; a sum that is no number leaves the balance as it was.</summary>
    private static float Sum(float balance, float change)
    {
        var s = balance + change;
        return float.IsNaN(s) ? balance : Math.Clamp(s, -float.MaxValue, float.MaxValue);
    }

    private static string[] MakeTurretCountKeys(int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = TURRETCOUNT + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
