namespace Gatehold.Progress;

/// <summary>The economy: zombie health, coins per kill, thresholds and prices, all in single precision step by step.</summary>
public sealed partial class PlayerPreferences
{
    private static readonly float FirstHealth = 6000f;
    private static readonly float FirstMoney = 1500f;
    private static readonly float FirstTurretPrice = 470f;
    private static readonly float FirstExp = 40f;
    private static readonly float FirstRageExp = 40f;
    private static readonly float FirstWeaponRatePrice = 1500f;
    private static readonly float FirstMonetizationRatePrice = 1500f;
    private static readonly float FirstTurretRatePrice = 1500f;

    // Growth factors per upgrade of the three rates.
    private const float WeaponRateFactor = 2.2f;
    private const float MonetizationRateFactor = 2.1f;
    private const float TurretRateFactor = 1.8f;

    // The first five days have hand-set health.
    private static readonly float[] EarlyDayHealth = [500f, 750f, 1000f, 1250f, 1500f];

    /// <summary>Health of a zombie of the stored day and step.</summary>
    public float GetHealthByWave() => HealthByWave(GetWave(), GetStep());

    /// <summary>Coins paid for a zombie of the stored day and step, at the stored income rate.</summary>
    public float GetMoneyByWave() => MoneyByWave(GetWave(), GetStep(), GetMonetizationRate());

    public float GetExpByLevel() => FirstExp;

    public float GetRageExpByLevel() => FirstRageExp;

    /// <summary>Price of a turret for the highest level made <paramref name="level"/> (the HUD passes the
    /// highest level, the store L + 4 for a level-L item).</summary>
    public long GetPriceByTurretLevel(int level) => PriceByTurretLevel(level, GetTurretCount(PurchaseCounterLevel(level)));

    public float GetPriceByWeaponRate() => RatePrice(GetWeaponDamageRate(), FirstWeaponRatePrice, WeaponRateFactor);

    public float GetPriceByMonetizationRate() => RatePrice(GetMonetizationRate(), FirstMonetizationRatePrice, MonetizationRateFactor);

    public float GetPriceByTurretRate() => RatePrice(GetTurretDamageRate(), FirstTurretRatePrice, TurretRateFactor);

    // ---- the formulas themselves, free of the store ---------------------------------------

    /// <summary>Zombie health on day <paramref name="wave"/>; step 10 is the boss (six times the health).</summary>
    public static float HealthByWave(int wave, float step)
    {
        // Each loop below stops once its value is infinite: from there on it cannot change, so no stored
        // day or level, however large, costs more than a few hundred steps.
        var h = FirstHealth;
        for (var i = 1; i < wave && !float.IsPositiveInfinity(h); i++)
        {
            h = h + (h / 4.5f);
        }

        if (wave is >= 1 and <= 5)
        {
            h = EarlyDayHealth[wave - 1];
        }

        if (step == 10f)
        {
            h = h * 6f;
        }

        return h;
    }

    /// <summary>Coins per kill on day <paramref name="wave"/> at income rate <paramref name="monetizationRate"/>.</summary>
    public static float MoneyByWave(int wave, float step, float monetizationRate)
    {
        var m = FirstMoney;
        for (var i = 1; i < wave && !float.IsPositiveInfinity(m); i++)
        {
            m = m * 1.07f;
        }

        if (step == 10f)
        {
            m = m * 6f;
        }

        return monetizationRate * m;
    }

    /// <summary>The level whose purchase counter prices the turret sold for highest level <paramref name="level"/>.</summary>
    public static int PurchaseCounterLevel(int level) => level - 4 >= 2 ? level - 4 : 1;

    /// <summary>Turret price for highest level <paramref name="level"/> with purchase counter <paramref name="turretCount"/>
    /// (1 + turrets of that level already bought): a fifth is added for every one bought.</summary>
    public static long PriceByTurretLevel(int level, float turretCount)
    {
        var p = FirstTurretPrice;
        for (var i = 5; i < level && !float.IsPositiveInfinity(p); i++)
        {
            p = p * 2.15f;
        }

        // A counter from damaged data must not spin forever: once the price is beyond float range it stays there.
        for (var j = 1; turretCount > j && !float.IsPositiveInfinity(p); j++)
        {
            p = p + (p / 5f);
        }

        return (long)p;
    }

    /// <summary>Price of the next upgrade of a rate now at <paramref name="rate"/>. The loop counter adds 0.1 in
    /// single precision and so falls below the stored rates from 2.4 on: one more factor from there.</summary>
    public static float RatePrice(float rate, float firstPrice, float factor)
    {
        var p = firstPrice;
        var b = 1f;
        if (rate > b)
        {
            do
            {
                b = b + 0.1f;
                p = p * factor;
            }
            while (b < rate && !float.IsPositiveInfinity(p));
        }

        return p;
    }

    /// <summary>The rate after one upgrade: one tenth more, snapped to thousandths (ties to even).</summary>
    public static float NextRate(float rate)
    {
        var t = Math.Round((double)(rate * 1000f), MidpointRounding.ToEven);
        return (float)((t + 100d) / 1000d);
    }
}
