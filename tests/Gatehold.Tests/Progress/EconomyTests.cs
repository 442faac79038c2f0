/*
 * Pins the game's health, income and price formulas to exact numbers. Most tests call the static
 * formulas of PlayerPreferences with plain arguments; the others build an instance over a memory
 * store and check that its getters feed the stored day, step, counters and rates into them. Floats
 * are compared without a tolerance, so even a reordered multiplication can fail a row. Prices
 * compared as long are cut to whole numbers, not rounded.
 */
using Gatehold.Platform.Storage;
using Gatehold.Progress;

namespace Gatehold.Tests.Progress;

public sealed class EconomyTests
{
    /// <summary>
    /// Health rises by 250 a day from 500 to 1500 on day 5, then leaps on day 6. Steps 1 and 9 must
    /// agree, and step 10 is worth six times as much: day 2 gives 750 and 4500.
    /// </summary>
    [Theory]
    [InlineData(1, 500f, 3000f)]
    [InlineData(2, 750f, 4500f)]
    [InlineData(3, 1000f, 6000f)]
    [InlineData(5, 1500f, 9000f)]
    [InlineData(6, 16364.4765625f, 98186.859375f)]
    [InlineData(7, 20001.02734375f, 120006.1640625f)]
    [InlineData(10, 36517.6484375f, 219105.890625f)]
    [InlineData(15, 99598.703125f, 597592.25f)]
    public void Zombie_health_by_day_for_normal_and_boss_steps(int day, float normal, float boss)
    {
        Assert.Equal(normal, PlayerPreferences.HealthByWave(day, 1f));
        Assert.Equal(normal, PlayerPreferences.HealthByWave(day, 9f));
        Assert.Equal(boss, PlayerPreferences.HealthByWave(day, 10f));
    }

    /// <summary>
    /// Coins grow by a factor of 1.07 a day, so day 2 gives 1500 × 1.07, a hair over 1605 in float.
    /// Step 10 pays six times that, and the income rate multiplies the result.
    /// </summary>
    [Theory]
    [InlineData(1, 1500f, 9000f, 2250f)]
    [InlineData(2, 1605.0001220703125f, 9630.0009765625f, 2407.500244140625f)]
    [InlineData(5, 1966.1944580078125f, 11797.1669921875f, 2949.291748046875f)]
    [InlineData(10, 2757.68994140625f, 16546.140625f, 4136.53515625f)]
    public void Coins_per_kill_by_day_and_income_rate(int day, float rate1, float boss, float rate15)
    {
        Assert.Equal(rate1, PlayerPreferences.MoneyByWave(day, 1f, 1f));
        Assert.Equal(boss, PlayerPreferences.MoneyByWave(day, 10f, 1f));
        Assert.Equal(rate15, PlayerPreferences.MoneyByWave(day, 1f, 1.5f));
    }

    /// <summary>
    /// The rows up to level 5 share the base of 470; above that a level multiplies it by 2.15 and a
    /// purchase by 1.2. The cut to a whole number comes last: level 6 at counter 3 is 470 × 2.15 ×
    /// 1.44 = 1455.12, while cutting 1010.5 to 1010 first would end at 1454.
    /// </summary>
    [Theory]
    [InlineData(1, 470L, 564L, 676L, 974L)]
    [InlineData(3, 470L, 564L, 676L, 974L)]
    [InlineData(5, 470L, 564L, 676L, 974L)]
    [InlineData(6, 1010L, 1212L, 1455L, 2095L)]
    [InlineData(7, 2172L, 2607L, 3128L, 4505L)]
    [InlineData(8, 4671L, 5605L, 6726L, 9685L)]
    [InlineData(10, 21591L, 25910L, 31092L, 44772L)]
    [InlineData(12, 99808L, 119770L, 143724L, 206962L)]
    [InlineData(15, 991933L, 1190320L, 1428384L, 2056874L)]
    public void Turret_price_by_level_and_purchase_counter(int level, long c1, long c2, long c3, long c5)
    {
        Assert.Equal(c1, PlayerPreferences.PriceByTurretLevel(level, 1f));
        Assert.Equal(c2, PlayerPreferences.PriceByTurretLevel(level, 2f));
        Assert.Equal(c3, PlayerPreferences.PriceByTurretLevel(level, 3f));
        Assert.Equal(c5, PlayerPreferences.PriceByTurretLevel(level, 5f));
    }

    /// <summary>
    /// An upgrade multiplies 1500 by 2.2, 2.1 or 1.8, but the fourteenth, from rate 2.3 to 2.4,
    /// counts twice: the weapon price goes from 1500 × 2.2^13 to 1500 × 2.2^15.
    /// </summary>
    [Theory]
    [InlineData(0, 1500L, 1500L, 1500L)]
    [InlineData(1, 3300L, 3149L, 2700L)]
    [InlineData(2, 7260L, 6614L, 4860L)]
    [InlineData(13, 42421520L, 23170840L, 3123443L)]
    [InlineData(14, 205320160L, 102183392L, 10119956L)]
    [InlineData(39, 74644684768542720L, 11610800913383424L, 24377598935040L)]
    public void Rate_prices_after_upgrades_jump_between_2_3_and_2_4(int upgrades, long weapon, long income, long turret)
    {
        using var store = new MemoryPreferenceStore();
        var prefs = new PlayerPreferences(store);
        for (var i = 0; i < upgrades; i++)
        {
            prefs.SetWeaponDamageRate();
            prefs.SetMonetizationRate();
            prefs.SetTurretDamageRate();
        }

        Assert.Equal(weapon, (long)prefs.GetPriceByWeaponRate());
        Assert.Equal(income, (long)prefs.GetPriceByMonetizationRate());
        Assert.Equal(turret, (long)prefs.GetPriceByTurretRate());
    }

    [Fact]
    public void Largest_turret_rate_price_still_fits_a_long()
    {
        // About 1500 × 1.8^60, or 3.1e18, against a long limit near 9.2e18.
        Assert.Equal(3107712166426312704L, (long)PlayerPreferences.RatePrice(6.9f, 1500f, 1.8f));
        // Float arithmetic lands just under 3150, which is why the income price after one upgrade
        // is 3149.
        Assert.Equal(3149.99975585937500f, PlayerPreferences.RatePrice(1.1f, 1500f, 2.1f));
    }

    [Fact]
    public void The_largest_day_and_level_give_infinity_at_once()
    {
        Assert.True(float.IsPositiveInfinity(PlayerPreferences.HealthByWave(int.MaxValue, 10f)));
        Assert.True(float.IsPositiveInfinity(PlayerPreferences.MoneyByWave(int.MaxValue, 1f, 1f)));
        // Where the float results above run to infinity, the turret price stops at long.MaxValue
        // instead of wrapping.
        Assert.Equal(long.MaxValue, PlayerPreferences.PriceByTurretLevel(int.MaxValue, 1f));
        Assert.Equal(long.MaxValue, PlayerPreferences.PriceByTurretLevel(int.MaxValue, float.MaxValue));
    }

    [Fact]
    public void Prices_from_damaged_counters_end()
    {
        Assert.Equal(long.MaxValue, PlayerPreferences.PriceByTurretLevel(1, float.PositiveInfinity));
        // A NaN counter is priced like counter 1, at the base of 470.
        Assert.Equal(470L, PlayerPreferences.PriceByTurretLevel(1, float.NaN));
        Assert.True(float.IsPositiveInfinity(PlayerPreferences.RatePrice(float.PositiveInfinity, 1500f, 2.2f)));
    }

    [Fact]
    public void Formulas_read_the_stored_day_step_counters_and_rates()
    {
        using var store = new MemoryPreferenceStore();
        var prefs = new PlayerPreferences(store);
        Assert.Equal(500f, prefs.GetHealthByWave());
        Assert.Equal(1500f, prefs.GetMoneyByWave());
        Assert.Equal(40f, prefs.GetExpByLevel());
        Assert.Equal(40f, prefs.GetRageExpByLevel());

        store.SetInt("WAVE", 6);
        store.SetFloat("STEP", 10f);
        store.SetFloat("MONETIZATIONRATE", 1.5f);
        Assert.Equal(98186.859375f, prefs.GetHealthByWave());
        Assert.Equal(PlayerPreferences.MoneyByWave(6, 10f, 1.5f), prefs.GetMoneyByWave());

        // The buy button passes the highest level; level 10 sells level 6, whose counter prices it.
        prefs.SetTurretCount(6);
        prefs.SetTurretCount(6);
        Assert.Equal(31092L, prefs.GetPriceByTurretLevel(10));
        Assert.Equal(470L, prefs.GetPriceByTurretLevel(5));
        // Highest level 5 sells level 1, so this purchase moves that counter from 1 to 2 and the
        // price to 470 × 1.2 = 564.
        prefs.SetTurretCount(1);
        Assert.Equal(564L, prefs.GetPriceByTurretLevel(5));
    }
}
