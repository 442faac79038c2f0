using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Combat;

/// <summary>The hit numbers a late day makes stay few and readable.</summary>
public sealed class HitNumberTests
{
    private static List<HitTextItem> Shown(GameSession game) =>
        game.Scene.FindAll<HitTextItem>().Where(static h => h.Showing).ToList();

    [Fact]
    public void Hits_on_one_zombie_within_a_quarter_second_add_up_into_one_number()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = [];
        var z = game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;
        z.Health = z.TotalHealth = 1e9f;
        z.HitHealth(100f);
        game.Host.Step(6);
        z.HitHealth(250f);
        game.Host.Step(6);
        z.HitHealth(50f);
        Assert.Equal(["400"], Shown(game).Select(static h => h.Figure));

        // Past the quarter second a new number starts.
        game.Host.RunSeconds(0.2f);
        z.HitHealth(7f);
        Assert.Equal(["400", "7"], Shown(game).Select(static h => h.Figure).Order());
    }

    [Fact]
    public void At_most_twelve_numbers_show_the_oldest_fading_first_and_none_over_a_panel()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        game.GM.Waves.Zombies = game.GM.Waves.Zombies.Length > 0 ? [game.GM.Waves.Zombies[0]] : [];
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
            game.Host.Step();
        }

        game.Host.Step(3);
        Assert.InRange(Shown(game).Count(static h => h.Text!.Color.W > 0.9f), 1, HitTextItem.MaxShown);
        Assert.Equal(HitTextItem.MaxShown, game.Scene.Services.Get<HitNumbers>()!.Count);

        game.GM.GameOver();
        game.Host.Step();
        Assert.All(game.Scene.FindAll<HitTextItem>(), static h => Assert.False(h.Text!.Enabled));
    }
}
