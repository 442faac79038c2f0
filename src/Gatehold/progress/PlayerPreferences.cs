using System.Globalization;
using System.Text.Json;
using Gatehold.Flow;

namespace Gatehold.Progress;

/// <summary>
/// Every number of the player's progress that outlives a run, read from and written to the preference store
/// at once (nothing is cached here), with the side effects of each setter on the HUD and the screens.
/// One instance per game scene, registered with its services; a test or tool can also make one over
/// a store of its own with <see cref="PlayerPreferences(IPreferenceStore, GameLog?)"/>.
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

    /// <summary>The scene's instance: reads the store of the scene's context.</summary>
    public PlayerPreferences()
    {
    }

    /// <summary>An instance over the given store (tests, tools), in no scene; it drives the game manager it is
    /// handed in <see cref="Game"/>, if any.</summary>
    public PlayerPreferences(IPreferenceStore store, GameLog? log = null)
    {
        ownStore = store;
        ownLog = log;
    }

    private GameManager? game;

    /// <summary>The live game manager the setters drive: the scene's, or for an instance in no scene the one
    /// handed to it; none once it was destroyed.</summary>
    public GameManager? Game
    {
        get => (gameObject?.Scene?.Services.Get<GameManager>() ?? game) is { IsDestroyed: false } g ? g : null;
        set => game = value;
    }

    private IPreferenceStore Store => ownStore ?? Scene.Context.Prefs;

    private GameLog? Diagnostics => ownLog ?? gameObject?.Scene?.Log;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);

        // The board's writer sets up its names when first used: with the scene, not at the first save in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(BoardSaveWriter).TypeHandle);
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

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

    /// <summary>One level up: HUD refreshed, experience emptied.</summary>
    public void SetLevel()
    {
        Store.SetInt(LEVEL, Increment(GetLevel()));
        Game?.UpdateGUI();
        ResetExp();
    }

    /// <summary>Adds experience; reaching the need (40) runs the level-up logic.</summary>
    public void SetExp(int val)
    {
        var x = GetExp() + val;
        Store.SetFloat(EXP, x);
        var gm = Game;
        if (x >= GetExpByLevel())
        {
            gm?.LevelUpButtonClick();
        }
        else
        {
            gm?.ShowOrHideLevelUpButton(false);
        }

        gm?.UpdateGUI();
    }

    public void ResetExp() => Store.SetFloat(EXP, 0f);

    public float GetExp() => ReadFloat(EXP, 0f, 0f);

    // ---- Rage charge ---------------------------------------------------------------------

    /// <summary>Adds to the Rage charge and brings the Rage button and bar in line with it (no HUD refresh).</summary>
    public void SetRageExp(int val)
    {
        var x = GetRageExp() + val;
        Store.SetFloat(RAGEEXP, x);
        var gm = Game;
        if (gm == null)
        {
            return;
        }

        gm.ShowOrHideRageButton(x >= GetRageExpByLevel());
        if (gm.RageModeSlider != null)
        {
            gm.RageModeSlider.FillAmount = x / GetRageExpByLevel();
        }
    }

    public void ResetRageExp() => Store.SetFloat(RAGEEXP, 0f);

    public float GetRageExp() => ReadFloat(RAGEEXP, 0f, 0f);

    // ---- currencies ----------------------------------------------------------------------

    /// <summary>Adds <paramref name="val"/> coins (negative to spend; callers check the balance) and refreshes the HUD.</summary>
    public void SetTotalCoin(float val)
    {
        Store.SetFloat(TOTALCOIN, Sum(GetTotalCoin(), val));
        (val > 0f ? Game : null)?.Sound(Sfx.Coin);
        Game?.UpdateGUI();
    }

    public float GetTotalCoin() => ReadFloat(TOTALCOIN, 1500f, 0f);

    public void SetTotalDiamond(float val)
    {
        Store.SetFloat(TOTALDIAMOND, Sum(GetTotalDiamond(), val));
        Game?.UpdateGUI();
    }

    public float GetTotalDiamond() => ReadFloat(TOTALDIAMOND, 20f, 0f);

    // ---- day and step --------------------------------------------------------------------

    /// <summary>The day is over: next day, two diamonds, and the rate-us screen when day 6 begins for the first time.</summary>
    public void SetWave()
    {
        var next = Increment(GetWave());
        Store.SetInt(WAVE, next);
        SetMaxWave(next);
        SetTotalDiamond(2f);
        if (next == 6 && GetRateUS() == 0)
        {
            Game?.MainState?.SwitchTo(MainScreen.RateUs);
            SetRateUs();
        }
    }

    /// <summary>Goes back <paramref name="val"/> days, never below day 1. Refreshes nothing.</summary>
    public void SetWave(int val)
    {
        var w = (long)GetWave() - val;
        Store.SetInt(WAVE, (int)Math.Clamp(w, 1L, int.MaxValue));
    }

    public int GetWave() => ReadInt(WAVE, 1, 1);

    public void SetMaxWave(int val) => Store.SetInt(MAXWAVE, Math.Max(GetWave(), val));

    public int GetMaxWave() => ReadInt(MAXWAVE, 1, 1);

    /// <summary>A step of the day is cleared: the tenth ends the day. The castle regains 0.1; the HUD is refreshed.</summary>
    public void SetStep()
    {
        var store = Store;
        var s = store.GetFloat(STEP, 1f) + 1f;
        if (s < 11f)
        {
            store.SetFloat(STEP, s);
        }
        else
        {
            ResetStep();
            SetWave();
            StartVictoryWait();
        }

        var gm = Game;
        if (gm != null)
        {
            gm.CastleHealth = gm.CastleHealth + 0.1f > gm.TotalCastleHealth ? gm.TotalCastleHealth : gm.CastleHealth + 0.1f;
            gm.UpdateGUI();
        }
    }

    public void ResetStep() => Store.SetFloat(STEP, 1f);

    /// <summary>Step of the day, 1 to 10; 10 is the boss.</summary>
    public float GetStep() => ReadFloat(STEP, 1f, 1f);

    /// <summary>Shows the victory screen (after the wait <see cref="StartVictoryWait"/> starts).</summary>
    private static void ShowVictory(Component on) =>
        (on.GetService<GameManager>() is { IsDestroyed: false } gm ? gm : null)?.MainState?.SwitchTo(MainScreen.Victory);

    private readonly Action<Component> showVictoryCall = ShowVictory;

    // Waits VictoryDelay s of game time (standing still while paused), then shows the victory screen: on the
    // scheduler's own reused routine, on this component when it lives in a scene, else on the game manager.
    private void StartVictoryWait()
    {
        if (gameObject?.Scene != null && !IsDestroyed)
        {
            Scene.Scheduler.After(this, VictoryDelay, showVictoryCall);
        }
        else if (Game is { } gm && gm.gameObject?.Scene != null)
        {
            gm.Scene.Scheduler.After(gm, VictoryDelay, showVictoryCall);
        }
    }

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
        Game?.UpdateGUI();
    }

    public void ResetMaxTurretLevel() => Store.SetInt(MAXTURRETLEVEL, 1);

    /// <summary>One more turret of <paramref name="level"/> bought for coins.</summary>
    public void SetTurretCount(int level)
    {
        var store = Store;
        var key = TurretCountKey(level);
        store.SetFloat(key, store.GetFloat(key, 1f) + 1f);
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
            Diagnostics?.Info("NOT FOUND");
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
