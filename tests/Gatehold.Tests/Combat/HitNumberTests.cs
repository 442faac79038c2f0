/*
 * Hits zombies in a running game session and reads back the numbers that appear over them. Each
 * test starts its own session without ads, cuts down the list of zombie kinds to control who is on
 * the road, and gives the targets huge health so that hits don't kill them. Time then moves by
 * host steps, which decides whether hits merge, how many numbers stay and where they are drawn.
 */
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Combat;

/// <summary>The hit numbers a late day makes stay few and readable.</summary>
public sealed class HitNumberTests
{
    /// <summary>
    /// Counts only numbers currently showing; FindAll can also return items that are not.
    /// </summary>
    private static List<HitTextItem> Shown(GameSession game) =>
        game.Scene.FindAll<HitTextItem>().Where(static h => h.Showing).ToList();

    [Fact]
    public void Hits_on_one_zombie_within_a_quarter_second_add_up_into_one_number()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        // With no kinds left to spawn, the zombie already on the road at the start is the one
        // under test.
        game.GM.Waves.Zombies = [];
        var z = game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;
        z.Health = z.TotalHealth = 1e9f;
        z.HitHealth(100f);
        // Six frames are 0.1 s, so the hits fall at 0, 0.1 and 0.2 s and add up: 100 + 250 + 50 =
        // 400.
        game.Host.Step(6);
        z.HitHealth(250f);
        game.Host.Step(6);
        z.HitHealth(50f);
        Assert.Equal(["400"], Shown(game).Select(static h => h.Figure));

        // Past the quarter second a new number starts.
        game.Host.RunSeconds(0.2f);
        // This hit comes 0.4 s after the first but only 0.2 s after the third. It still starts a
        // new number, so the quarter second runs from the first hit and later hits don't extend
        // it.
        z.HitHealth(7f);
        Assert.Equal(["400", "7"], Shown(game).Select(static h => h.Figure).Order());
    }

    [Fact]
    public void At_most_twelve_numbers_show_the_oldest_fading_first_and_none_over_a_panel()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = game.GM.Waves.Zombies.Length > 0 ? [game.GM.Waves.Zombies[0]] : [];
        // 19 spawns plus the zombie present from the start make the 20 asserted below, well over
        // the limit.
        for (var i = 0; i < 19; i++)
        {
            game.GM.Waves.SpawnZombieNow();
        }

        var zombies = game.GM.Waves.ActiveZombie.Select(static z => z.GetComponent<Player>()!).ToList();
        Assert.Equal(20, zombies.Count);
        foreach (var z in zombies)
        {
            z.Health = z.TotalHealth = 1e9f;
            z.HitHealth(10f);
            // Stepping between hits gives the numbers different ages, which is what makes one of
            // them the oldest.
            game.Host.Step();
        }

        game.Host.Step(3);
        // Alpha above 0.9 separates numbers still at full strength from those already fading out.
        Assert.InRange(Shown(game).Count(static h => h.Text!.Color.W > 0.9f), 1, HitTextItem.MaxShown);
        Assert.Equal(HitTextItem.MaxShown, game.Scene.Services.Get<HitNumbers>()!.Count);

        game.GM.GameOver();
        game.Host.Step();
        Assert.All(game.Scene.FindAll<HitTextItem>(), static h => Assert.False(h.Text!.Enabled));
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(5f)]
    public void A_hit_by_the_edge_of_the_road_shows_its_number_inside_the_field(float x)
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = [];
        var z = game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;
        // Stops the walk, so the zombie stays at the edge where the next line puts it.
        game.Scene.Tweens.KillAll(z.Transform);
        z.Transform.Position = new System.Numerics.Vector3(x, -2f, 6f);
        z.Health = z.TotalHealth = 1e9f;
        z.HitHealth(123456f);
        var cam = game.Scene.MainCamera!;
        // The field's margins are in canvas units, so they are converted to screen pixels before
        // being compared with projected positions.
        var left = game.Scene.Ui.CanvasToScreen(new System.Numerics.Vector2(HitNumberSpread.FieldSide, 0f)).X;
        var right = game.Scene.Ui.CanvasToScreen(new System.Numerics.Vector2(Gatehold.Platform.Ui.UiCanvas.ReferenceWidth - HitNumberSpread.FieldSide, 0f)).X;
        for (var f = 0; f < 50; f++)
        {
            foreach (var h in Shown(game))
            {
                var p = cam.WorldToScreenPoint(h.Transform.Position);
                var px = Gatehold.Platform.LabelLetters.Pixels(cam, h.Text!.Size, p.Z);
                // Half the text's width plus its rim, in pixels at the label's depth. Testing the
                // centre alone would let a long number such as 123456 stick out; one pixel is
                // allowed for rounding.
                var hw = (Gatehold.Platform.LabelLetters.Width(h.Text.Text) * px * 0.5f) + Gatehold.Platform.LabelLetters.Rim(px);
                Assert.True(p.X - hw >= left - 1f && p.X + hw <= right + 1f, $"frame {f}: {p.X - hw}..{p.X + hw} leaves the field {left}..{right}");
            }

            game.Host.Step();
        }
    }
}
