/*
 * Checks the castle bar, the stars of a victory, the Rage button and the diamond plus by bringing
 * the real scene into a state and reading the controls back. Castle health runs from 0 to 6, and
 * the percentages shown are rounded up. Health and Rage charge are set through game calls or
 * stored values, then frames or seconds are run before the HUD is read. Ads are off in the
 * sessions started here.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Tests.Game;

/// <summary>What the HUD tells a player about the castle and the Rage mode, on the real scene.</summary>
public sealed class HudFeedbackTests
{
    /// <summary>
    /// The label rounds up: 0.05 of 6 is 0.83% and reads 1%, so a standing castle does not read 0%.
    /// The last three rows place the start of the pulse: 30% is calm and 25% pulses.
    /// </summary>
    [Theory]
    [InlineData(6f, "CASTLE 100%", false)]
    [InlineData(4.5f, "CASTLE 75%", false)]
    [InlineData(1.8f, "CASTLE 30%", false)]
    [InlineData(1.5f, "CASTLE 25%", true)]
    [InlineData(0.05f, "CASTLE 1%", true)]
    public void The_castle_bar_tells_the_health_left_as_a_percent_and_pulses_red_when_low(float health, string label, bool pulses)
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = [];
        // Full health is 6, so a blow of 6 minus the wanted health leaves exactly that; the first
        // row deals a blow of zero.
        game.GM.HitCastle(6f - health);
        var hud = game.Get<HudView>();
        var bar = hud.CastleHealthSlider!;
        var calm = bar.Color;
        var seen = new HashSet<Vector4>();
        // Samples the colour 20 times over 40 frames. A pulse gives more than three different
        // colours, a calm bar at most three.
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step(2);
            seen.Add(bar.Color);
        }

        Assert.Equal(label, hud.CastleLabel!.Text);
        Assert.Equal(health / 6f, bar.FillAmount, 3);
        Assert.Equal(pulses, seen.Count > 3);
        if (pulses)
        {
            Assert.All(seen, c => Assert.True(c.X > c.Y * 2f, $"{c} is not red"));

            // Healed above the line, it stops at its own colour.
            game.GM.CastleHealth = 6f;
            // One frame has to be enough for the bar to drop the pulse colour after healing.
            game.Host.Step();
            Assert.NotEqual(seen.Last(), bar.Color);
        }
        else
        {
            Assert.Equal(calm, bar.Color);
        }
    }

    /// <summary>
    /// Percentages include the 0.1 healed by the last step and are rounded up: a blow of 2 leaves
    /// 4, healed to 4.1, and 4.1 / 6 = 68.3% reads 69%. An unhurt castle stays capped at 100%. The
    /// rows give three stars at 69%, two at 52% and one at 27%.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, "Castle 100%")]
    [InlineData(2f, 3, "Castle 69%")]
    [InlineData(3f, 2, "Castle 52%")]
    [InlineData(4.5f, 1, "Castle 27%")]
    public void The_castle_carries_its_health_into_the_next_run_and_the_victory_counts_stars_from_it(float blows, int stars, string left)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, 2);
            s.SetFloat(PlayerPreferences.STEP, 10f);
        }, ads: AdsMode.None);
        game.GM.HitCastle(blows);
        // The new host knows the castle only from the data folder, so the next check passes only
        // if the blow was stored.
        game.Restart();
        Assert.Equal(6f - blows, game.GM.CastleHealth, 3);

        // The boss falls: the last step heals 0.1, then the victory panel counts what is left.
        foreach (var z in game.GM.Waves.ActiveZombie.ToList())
        {
            z.GetComponent<Player>()!.HitHealth(1e12f);
        }

        game.Host.RunSeconds(PlayerPreferences.VictoryDelay + 0.5f);
        Assert.Equal(MainScreen.Victory, game.GM.MainState.Screen());
        var victory = game.GM.MainState!.Current!.GetComponent<VictoryManager>()!;
        Assert.NotNull(victory.CastleLeft);
        Assert.Equal(stars, victory.StarsShown);
        // A lit star is drawn in plain white; counting the colours checks what is drawn as well as
        // the number the panel reports.
        Assert.Equal(stars, victory.Stars.Count(s => s.Color == Vector4.One));
        Assert.Equal(left, victory.CastleLeft.Text);
    }

    [Fact]
    public void A_castle_stored_fallen_or_damaged_starts_whole()
    {
        // Stored health is read at the start, so each value needs a session of its own. NaN is
        // listed because it fails both "less than" and "greater than" comparisons and could slip
        // past a simple range check.
        foreach (var stored in new[] { 0f, float.NaN, -3f })
        {
            using var game = GameSession.Start(s => s.SetFloat(Gatehold.Flow.GameManager.CastleKey, stored), ads: AdsMode.None);
            Assert.Equal(6f, game.GM.CastleHealth);
        }
    }

    [Fact]
    public void Rage_counts_its_seconds_down_on_the_button_with_a_draining_ring_and_no_ready_glow()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = [];
        // Walks a copy, because a kill may take the zombie out of ActiveZombie during the loop.
        foreach (var z in game.GM.Waves.ActiveZombie.ToList())
        {
            z.GetComponent<Player>()!.HitHealth(1e12f);
        }

        // Fills the charge to what the current level asks for by writing the store directly. The
        // game is not told of such a write, so the readiness glow and the charge display are
        // refreshed by hand.
        game.Scene.Context.Prefs.SetFloat("RAGEEXP", game.Prefs.GetRageExpByLevel());
        game.GM.Rules.ShowRageReadiness();
        var hud = game.Get<HudView>();
        hud.ShowRageCharge();
        game.Host.Step();
        var look = game.GM.RageButton!.GetComponent<RageButtonLook>()!;
        Assert.True(game.GM.RageModeEffectUI!.ActiveSelf);
        Assert.Equal("RAGE", look.Shown);

        game.TapUi("RageButton");
        // Rage lasts 30 seconds: after 5 the button reads 25s and the ring stands near 25 / 30 =
        // 0.83. The further 26 seconds below pass the end by one.
        game.Host.RunSeconds(5f);
        Assert.True(game.GM.RageMode);
        Assert.Equal("25s", look.Shown);
        Assert.False(game.GM.RageModeEffectUI.ActiveSelf);
        Assert.InRange(hud.RageModeSlider!.FillAmount, 0.6f, 0.9f);
        Assert.Equal(25f, (float)game.Host.BuildReport()["rage"]!["secondsLeft"]!, 0);

        game.Host.RunSeconds(26f);
        Assert.False(game.GM.RageMode);
        Assert.Equal("RAGE", look.Shown);
    }

    /// <summary>
    /// The value is a share of the plus's width measured from its centre, so -0.5 would be its left
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(-0.45f)] // the plus's outer half, past the counter's edge
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void The_diamond_plus_opens_the_store_wherever_it_is_drawn(float across)
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        var plus = game.Scene.Find("StorePlus")!.GetComponent<UiRect>()!;
        var r = plus.ScaledRect;
        var ui = game.Scene.Ui;
        game.Host.Tap(ui.CanvasToScreen(new Vector2(r.Center.X + (across * r.Width), r.Center.Y)));
        Assert.Equal(MainScreen.CoinStore, game.GM.MainState!.Screen());
    }
}
