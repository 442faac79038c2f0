/*
 * Checks the skills panel from the outside: a game session is started on chosen stored values, the
 * panel is opened by a tap, and its rows are read back as text. Rows arrive in a fixed order,
 * weapon damage at index 0, income at 1 and turret damage at 2, and the tests pick them by that
 * index. Purchases are then compared with the session's preferences, which hold the coins and the
 * rates.
 */
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Rewards;

/// <summary>The skills panel in its bottom panel, opened and used through the pointer (numbers in the
/// game's default format: "." groups digits).</summary>
public sealed class SkillsTests
{
    /// <summary>
    /// The first wait lets the start-up finish before the tap, the second lets the panel open, so
    /// positions taken from the rows afterwards are settled.
    /// </summary>
    private static SkillItem[] Open(GameSession game)
    {
        game.Host.RunSeconds(0.6f);
        game.TapUi("SkillsButton");
        game.Host.RunSeconds(0.6f);
        return game.Get<SkillsController>().Skills.Select(r => r.GetComponent<SkillItem>()!).ToArray();
    }

    private static void Buy(GameSession game, SkillItem row) => game.Host.Tap(game.Host.ScreenPointOf(row.Button!.GetComponent<UiRect>()!));

    /// <summary>
    /// Joins rate, price and button state so that one comparison covers the row. "buy" only means
    /// that the button can be pressed, not that the coins suffice: a row still reads "buy" with no
    /// coins left.
    /// </summary>
    private static string Shown(SkillItem row) => $"{row.Rate!.Text} | {row.ButtonMoney!.Text} | {(row.Button!.Interactable ? "buy" : "off")}";

    [Fact]
    public void A_fresh_game_sells_every_rate_at_1500_and_a_purchase_takes_exactly_that()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 1500f));
        var rows = Open(game);
        Assert.Equal([1, 2, 3], rows.Select(r => r.Id));
        Assert.All(rows, r => Assert.Equal("1x > 1.1x | 1.500K | buy", Shown(r)));
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.GameObject.FindChild("What")!.GetComponent<UiText>()!.Text)));
        Assert.All(rows, r => Assert.NotNull(r.GameObject.FindChild("Icon")!.GetComponent<UiImage>()!.Icon));

        Buy(game, rows[0]);
        Assert.Equal(0f, game.Prefs.GetTotalCoin());
        Assert.Equal(1.1f, game.Prefs.GetWeaponDamageRate());
        Assert.Equal("1.1x > 1.2x | 3.300K | buy", Shown(rows[0]));

        // No coins left: the next press buys nothing and says why.
        Buy(game, rows[1]);
        Assert.Equal(1f, game.Prefs.GetMonetizationRate());
        Assert.Equal(0f, game.Prefs.GetTotalCoin());
        Assert.Equal(Texts.InEnglish(Gatehold.Flow.HudToast.NotEnoughCoins), (string?)game.Host.BuildReport()["toast"]!["text"]);
    }

    [Fact]
    public void The_income_row_at_1_1_shows_3_149K_and_takes_the_single_precision_price()
    {
        using var game = GameSession.Start(s =>
        {
            s.SetFloat(PlayerPreferences.MONETIZATIONRATE, 1.1f);
            s.SetFloat(PlayerPreferences.TOTALCOIN, 10000f);
        });
        var income = Open(game)[1];
        // The price is one single-precision step below 3150, and the text cuts digits off instead
        // of rounding, hence 3.149K and not 3.150K.
        Assert.Equal("1.1x > 1.2x | 3.149K | buy", Shown(income));
        var price = game.Prefs.GetPriceByMonetizationRate();
        Assert.Equal(3149.9997559f, price);

        Buy(game, income);
        // The expected rest is computed in float as well, because the comparison has no tolerance.
        Assert.Equal(10000f - price, game.Prefs.GetTotalCoin());
        Assert.Equal(1.2f, game.Prefs.GetMonetizationRate());
        Assert.Equal("1.2x > 1.3x", income.Rate!.Text);
    }

    [Fact]
    public void Forty_weapon_and_income_purchases_and_sixty_turret_purchases_reach_the_maximum()
    {
        // Enough coins for all 140 purchases, so only the maximum can end a row.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 1e30f));
        var rows = Open(game);
        // A purchase adds 0.1, so 1x to 5x takes 40 of them and 1x to 7x takes 60.
        foreach (var (row, count, max) in new[] { (rows[0], 40, "5"), (rows[1], 40, "5"), (rows[2], 60, "7") })
        {
            // Stops one purchase short, at 4.9x or 6.9x, to show that the button stays usable
            // right up to the last step.
            for (var i = 0; i < count - 1; i++)
            {
                row.ButtonClick();
            }

            Assert.True(row.Button!.Interactable, $"row {row.Id} before its last purchase");
            row.ButtonClick();
            Assert.Equal($"MAX {max}x | - | off", Shown(row));
        }

        // A press on a row at its maximum buys nothing.
        var coins = game.Prefs.GetTotalCoin();
        Buy(game, rows[0]);
        Assert.Equal(coins, game.Prefs.GetTotalCoin());
        // An exact comparison: forty steps of 0.1 must leave no rounding drift in the stored rate.
        Assert.Equal(5f, game.Prefs.GetWeaponDamageRate());
    }

    /// <summary>
    /// A rate above the maximum shows as the maximum (6.5 reads MAX 5x), while infinity and NaN
    /// fall back to 1x. A negative rate is shown as stored, but at the 1x price of 1.500K.
    /// </summary>
    [Theory]
    [InlineData(PlayerPreferences.WEAPONDAMAGERATE, 5f, 0, "MAX 5x | - | off")]
    [InlineData(PlayerPreferences.TURRETDAMAGERATE, 7f, 2, "MAX 7x | - | off")]
    [InlineData(PlayerPreferences.TURRETDAMAGERATE, 5f, 2, "5x > 5.1x | 43.879T | buy")]
    [InlineData(PlayerPreferences.WEAPONDAMAGERATE, 6.5f, 0, "MAX 5x | - | off")]
    [InlineData(PlayerPreferences.MONETIZATIONRATE, 1e30f, 1, "MAX 5x | - | off")]
    [InlineData(PlayerPreferences.MONETIZATIONRATE, float.PositiveInfinity, 1, "1x > 1.1x | 1.500K | buy")]
    [InlineData(PlayerPreferences.WEAPONDAMAGERATE, float.NaN, 0, "1x > 1.1x | 1.500K | buy")]
    [InlineData(PlayerPreferences.TURRETDAMAGERATE, -2f, 2, "-2x > -1.9x | 1.500K | buy")]
    public void Stored_rates_at_the_maximum_or_damaged_show_a_sane_row(string key, float stored, int row, string expected)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetFloat(key, stored);
            s.SetFloat(PlayerPreferences.TOTALCOIN, 100f);
        });
        Assert.Equal(expected, Shown(Open(game)[row]));
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void The_report_carries_the_stored_rates()
    {
        // Only the turret rate is stored, so the other two must come out as 1, the rate of a
        // player who has bought nothing.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TURRETDAMAGERATE, 1.5f));
        var rates = game.Host.BuildReport()["rates"]!;
        Assert.Equal(1f, (float)rates["weapon"]!);
        Assert.Equal(1f, (float)rates["income"]!);
        Assert.Equal(1.5f, (float)rates["turret"]!);
    }
}
