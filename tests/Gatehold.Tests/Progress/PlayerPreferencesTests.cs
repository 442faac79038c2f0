/*
 * Checks how PlayerPreferences keeps the player's counters and what follows from a change. The
 * constructor puts the preferences over an empty memory store, then attaches the rules and the
 * HUD, so that a setter stores its value and lets those two act within the same call. Tests often
 * seed the store directly, which sets up a state without such reactions, then call a setter and
 * read the getters, the game manager or the HUD. xUnit builds a new instance for each test case,
 * so no stored value carries over.
 */
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;

namespace Gatehold.Tests.Progress;

/// <summary>The counters over a store in memory, with a game manager, its rules and a HUD that are not in a scene.</summary>
public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly PlayerPreferences prefs;
    private readonly GameManager gm = new() { LevelUpButton = new GameObject("LevelUp") };
    private readonly ProgressRules rules = new();
    private readonly HudView hud = new() { Coin = new UiText(), SpawnTurretLevelText = new UiText(), RageModeSlider = new UiImage() };

    public PlayerPreferencesTests()
    {
        prefs = new PlayerPreferences(store);
        gm.Preferences = prefs;
        // Both listeners are attached to this one instance, so it must exist first; another
        // PlayerPreferences over the same store would not reach them.
        rules.Attach(prefs, gm);
        hud.Attach(prefs, gm);
    }

    public void Dispose()
    {
        store.Dispose();
    }

    /// <summary>
    /// The store is empty here, so each value is a getter's own default. Turret counters start at
    /// 1, not 0, and counter 1 stands for the base price.
    /// </summary>
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Equal(1, prefs.GetLevel());
        Assert.Equal(1, prefs.GetWave());
        Assert.Equal(1, prefs.GetMaxWave());
        Assert.Equal(1f, prefs.GetStep());
        Assert.Equal(1500f, prefs.GetTotalCoin());
        Assert.Equal(20f, prefs.GetTotalDiamond());
        Assert.Equal(0f, prefs.GetExp());
        Assert.Equal(0f, prefs.GetRageExp());
        Assert.Equal(1f, prefs.GetWeaponDamageRate());
        Assert.Equal(1f, prefs.GetMonetizationRate());
        Assert.Equal(1f, prefs.GetTurretDamageRate());
        Assert.Equal(1, prefs.GetMaxTurretLevel());
        for (var level = 0; level <= 20; level++)
        {
            Assert.Equal(1f, prefs.GetTurretCount(level));
        }

        Assert.Equal(0, prefs.GetTutorial());
        Assert.Equal(0, prefs.GetRateUS());
    }

    [Theory]
    [InlineData("LEVEL")]
    [InlineData("WAVE")]
    [InlineData("MAXTURRETLEVEL")]
    [InlineData("COIN")]
    [InlineData("TOTALDIAMOND")]
    [InlineData("STEP")]
    [InlineData("EXP")]
    [InlineData("WEAPONDAMAGERATE")]
    [InlineData("TURRETCOUNT3")]
    public void A_number_stored_in_the_other_class_is_read_not_reset(string key)
    {
        // Ints stored as texts or floats, floats stored as ints or texts: each is the number it says.
        float Read() => key switch
        {
            "LEVEL" => prefs.GetLevel(),
            "WAVE" => prefs.GetWave(),
            "MAXTURRETLEVEL" => prefs.GetMaxTurretLevel(),
            "COIN" => prefs.GetTotalCoin(),
            "TOTALDIAMOND" => prefs.GetTotalDiamond(),
            "STEP" => prefs.GetStep(),
            "EXP" => prefs.GetExp(),
            "WEAPONDAMAGERATE" => prefs.GetWeaponDamageRate(),
            _ => prefs.GetTurretCount(3),
        };
        // The second form written must be the class the key is not normally kept in: a float for
        // these three int keys, an int for the others.
        var isInt = key is "LEVEL" or "WAVE" or "MAXTURRETLEVEL";
        store.SetString(key, "7");
        Assert.Equal(7f, Read());
        if (isInt)
        {
            store.SetFloat(key, 7f);
        }
        else
        {
            store.SetInt(key, 7);
        }

        Assert.Equal(7f, Read());
        // This text can be parsed to a float infinity, which must not enter a counter. The
        // fallback can differ from the fresh-install default: coins drop to 0, not 1500, and
        // diamonds to 0, not 20.
        store.SetString(key, "Infinity");
        Assert.Equal(key is "COIN" or "TOTALDIAMOND" or "EXP" ? 0f : 1f, Read());
    }

    [Fact]
    public void Counters_at_their_largest_stay_there()
    {
        store.SetInt(PlayerPreferences.LEVEL, int.MaxValue);
        store.SetInt(PlayerPreferences.WAVE, int.MaxValue);
        store.SetFloat(PlayerPreferences.TOTALCOIN, float.MaxValue);
        // One more would wrap an int to a negative number and take the coins to infinity, so the
        // setters hold at the limit.
        prefs.SetLevel();
        prefs.SetWave();
        prefs.SetTotalCoin(float.MaxValue);
        prefs.SetTotalDiamond(float.NaN);
        Assert.Equal(int.MaxValue, prefs.GetLevel());
        Assert.Equal(int.MaxValue, prefs.GetWave());
        Assert.Equal(float.MaxValue, prefs.GetTotalCoin());
        // The starting 20 plus the 2 that come with a new day, paid even though the day number
        // cannot rise; the NaN adds nothing.
        Assert.Equal(22f, prefs.GetTotalDiamond());
        // With an argument, SetWave goes back that many days instead of forward one.
        prefs.SetWave(3);
        Assert.Equal(int.MaxValue - 3, prefs.GetWave());
    }

    /// <summary>
    /// A row holds a label, the seeding, the flag expected and the value written back, where -1
    /// means no rewriting. A readable 0 or 1 is taken as it stands. Other values are judged by
    /// progress: a raised level, day or highest turret level, or a stored board, means the tutorial
    /// is done; with none of these it counts as not done.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, int, int> Tutorials => new()
    {
        { "text '1'", s => s.SetString("TUTORIAL", "1"), 1, -1 },
        { "1.0", s => s.SetFloat("TUTORIAL", 1f), 1, -1 },
        { "2 with level 3", s => { s.SetInt("TUTORIAL", 2); s.SetInt("LEVEL", 3); }, 1, 1 },
        { "-1 with day 4", s => { s.SetInt("TUTORIAL", -1); s.SetInt("WAVE", 4); }, 1, 1 },
        { "text with a board", s => { s.SetString("TUTORIAL", "yes"); s.SetString("TURRETS", "{}"); }, 1, 1 },
        { "2 with turret level 6", s => { s.SetInt("TUTORIAL", 2); s.SetInt("MAXTURRETLEVEL", 6); }, 1, 1 },
        { "2 and no progress", s => s.SetInt("TUTORIAL", 2), 0, 0 },
        { "0", s => s.SetInt("TUTORIAL", 0), 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void An_unreadable_tutorial_flag_counts_as_done_when_progress_is_stored(string stored, Action<IPreferenceStore> seed, int expected, int mendedTo)
    {
        _ = stored;
        var log = new GameLog(null, console: false);
        var withLog = new PlayerPreferences(store, log);
        seed(store);
        Assert.Equal(expected, withLog.GetTutorial());
        // The first read has already mended the stored flag, so this one finds a good value and
        // must not add a second log line.
        Assert.Equal(expected, withLog.GetTutorial());
        Assert.Equal(mendedTo >= 0 ? 1 : 0, log.Tail.Count(l => l.StartsWith("TUTORIAL:", StringComparison.Ordinal)));
        if (mendedTo >= 0)
        {
            // The default of -9 matches neither mended value, so a missing key fails the check
            // instead of passing as 0.
            Assert.Equal(mendedTo, store.GetInt("TUTORIAL", -9));
        }
    }

    /// <summary>
    /// Defaults are for missing or unreadable values. A player who has spent every coin must not be
    /// given the starting 1500 again.
    /// </summary>
    [Fact]
    public void Stored_zeros_are_values_not_errors()
    {
        store.SetFloat("COIN", 0f);
        store.SetInt("LEVEL", 0);
        Assert.Equal(0f, prefs.GetTotalCoin());
        Assert.Equal(0, prefs.GetLevel());
    }

    /// <summary>
    /// The day stops at 1: 5 - 3 = 2, but 3 - 3 = 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(4, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void Going_back_three_days(int day, int expected)
    {
        store.SetInt("WAVE", day);
        prefs.SetWave(3);
        Assert.Equal(expected, prefs.GetWave());
    }

    [Fact]
    public void Spending_coins_refreshes_the_hud_in_the_same_call()
    {
        // The comma in the expected coin text depends on the culture, so the test fixes one.
        using var _ = new CultureScope("en-US");
        // The argument is a change and not a new total: 1500 - 470 = 1030.
        prefs.SetTotalCoin(-470f);
        Assert.Equal(1030f, store.GetFloat("COIN"));
        Assert.Equal("1,030K", hud.Coin!.Text);
        prefs.SetTotalDiamond(2f);
        Assert.Equal(22f, prefs.GetTotalDiamond());
    }

    [Fact]
    public void Highest_turret_level_rises_only_and_is_shown_only_when_it_does()
    {
        using var _ = new CultureScope("en-US");
        store.SetInt("MAXTURRETLEVEL", 4);
        prefs.SetMaxTurretLevel(4);
        prefs.SetMaxTurretLevel(2);
        Assert.Equal(4, prefs.GetMaxTurretLevel());
        Assert.Equal("Level 1", hud.SpawnTurretLevelText!.Text);

        prefs.SetMaxTurretLevel(6);
        Assert.Equal(6, prefs.GetMaxTurretLevel());
        // The HUD shows the level on sale, four below the highest, so 6 gives 2; highest level 4
        // still gives 1.
        Assert.Equal("Level 2", hud.SpawnTurretLevelText.Text);
        // Only the reset can lower the value, because SetMaxTurretLevel ignores anything below the
        // stored level.
        prefs.ResetMaxTurretLevel();
        Assert.Equal(1, store.GetInt("MAXTURRETLEVEL"));
    }

    /// <summary>
    /// A cleared step gives back 0.1 and stops at 6: 5.95 + 0.1 would be 6.05, so it becomes 6.
    /// </summary>
    [Theory]
    [InlineData(5.95f, 6f)]
    [InlineData(6f, 6f)]
    [InlineData(3f, 3.1f)]
    public void A_cleared_step_restores_castle_health_up_to_full(float before, float after)
    {
        gm.CastleHealth = before;
        prefs.SetStep();
        Assert.Equal(after, gm.CastleHealth);
        Assert.Equal(2f, prefs.GetStep());
    }

    [Fact]
    public void Experience_at_exactly_40_runs_the_level_up_logic()
    {
        // Level-ups wait for the end of the tutorial; without this call the experience would only
        // gather.
        prefs.SetTutorial();
        // Switched on first, so the check below shows that a gain short of the need switches it
        // off.
        gm.LevelUpButton!.SetActive(true);
        store.SetFloat("EXP", 38f);
        prefs.SetExp(1);
        Assert.Equal(39f, prefs.GetExp());
        Assert.False(gm.LevelUpButton.ActiveSelf);
        Assert.Equal(1, prefs.GetLevel());

        prefs.SetExp(1);
        Assert.Equal(2, prefs.GetLevel());
        Assert.Equal(0f, prefs.GetExp());
        Assert.False(gm.StartGame);
    }

    /// <summary>
    /// 39 + 1 meets the need of 40, yet neither the level nor the experience is touched while the
    /// tutorial flag is unset.
    /// </summary>
    [Fact]
    public void Experience_during_the_tutorial_keeps_gathering()
    {
        store.SetFloat("EXP", 39f);
        prefs.SetExp(1);
        Assert.Equal(1, prefs.GetLevel());
        Assert.Equal(40f, prefs.GetExp());
    }

    [Fact]
    public void Rage_charge_drives_the_button_and_the_bar()
    {
        var button = new GameObject("Rage");
        var ui = button.AddComponent<UiButton>();
        // Assigned after the rules were attached, so they have to look the button up when the
        // charge changes.
        gm.RageButton = button;
        store.SetFloat("RAGEEXP", 38f);

        prefs.SetRageExp(1);
        Assert.False(ui.Interactable);
        Assert.Equal(39f / 40f, hud.RageModeSlider!.FillAmount);

        prefs.SetRageExp(1);
        Assert.True(ui.Interactable);
        Assert.Equal(1f, hud.RageModeSlider.FillAmount);

        // A spent charge leaves the button and the bar to the Rage mode, which drains the bar itself; reading
        // the charge anew (as at start) shows it empty.
        prefs.ResetRageExp();
        Assert.True(ui.Interactable);
        Assert.Equal(1f, hud.RageModeSlider.FillAmount);
        // Both calls read the stored charge again, which is now 0 of 40.
        rules.ShowRageReadiness();
        hud.ShowRageCharge();
        Assert.False(ui.Interactable);
        Assert.Equal(0f, hud.RageModeSlider.FillAmount);
    }

    /// <summary>
    /// Counters 0 to 9 lose their keys and so read as the default 1 again, while 10 and 11 keep the
    /// 2 that one purchase gave them.
    /// </summary>
    [Fact]
    public void Resetting_purchases_leaves_level_ten_and_above()
    {
        for (var level = 0; level <= 11; level++)
        {
            prefs.SetTurretCount(level);
        }

        Assert.False(store.HasKey("TURRETCOUNT12"));
        Assert.Equal(2f, store.GetFloat("TURRETCOUNT11"));
        prefs.ResetTurretCount();
        for (var level = 0; level <= 9; level++)
        {
            Assert.False(store.HasKey("TURRETCOUNT" + level));
        }

        Assert.Equal(2f, prefs.GetTurretCount(10));
        Assert.Equal(2f, prefs.GetTurretCount(11));
    }

    /// <summary>
    /// Repeated additions of 0.1f would drift. Snapping keeps the rate at the float nearest to the
    /// decimal, such as 2.4000000954 for 2.4, and the upgrade prices are computed from this rate,
    /// so drift could move them too.
    /// </summary>
    [Theory]
    [InlineData(1, 1.1f)]
    [InlineData(14, 2.4000000954f)]
    [InlineData(31, 4.0999999046f)]
    [InlineData(40, 5f)]
    public void Rate_upgrades_add_a_tenth_snapped_to_thousandths(int upgrades, float expected)
    {
        for (var i = 0; i < upgrades; i++)
        {
            prefs.SetWeaponDamageRate();
            prefs.SetMonetizationRate();
            prefs.SetTurretDamageRate();
        }

        Assert.Equal(expected, prefs.GetWeaponDamageRate());
        Assert.Equal(expected, prefs.GetMonetizationRate());
        Assert.Equal(expected, prefs.GetTurretDamageRate());
        Assert.Equal((double)expected, (double)store.GetFloat("TURRETDAMAGERATE"));
    }

    [Fact]
    public void Without_listeners_the_setters_only_store()
    {
        // Hides the field of the same name: this instance shares the store but has neither rules
        // nor HUD attached.
        var prefs = new PlayerPreferences(store);
        store.SetFloat("STEP", 10f);
        prefs.SetStep();
        prefs.SetExp(40);
        prefs.SetRageExp(40);
        Assert.Equal(1f, prefs.GetStep());
        // Rolling step 10 over to step 1 of the next day is the preferences' own work and needs no
        // listener.
        Assert.Equal(2, prefs.GetWave());
        Assert.Equal(40f, prefs.GetExp());
        Assert.Equal(40f, prefs.GetRageExp());
    }
}
