using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.SceneSetup;

namespace Gatehold.Tests.Game;

/// <summary>What the HUD shows around play: the buy control's state and message, hit numbers, the coins of a
/// kill, and the number format of every label (HUD, hit numbers, store and skills prices, panel rewards).</summary>
public sealed class HudLookTests
{
    private static Player Zombie(GameSession game) => game.GM.activeZombie[0].GetComponent<Player>()!;

    private static List<hitTextItem> ShownHitNumbers(GameSession game) =>
        game.Scene.FindAll<hitTextItem>().Where(h => h.GameObject.ActiveInHierarchy && h.text!.Text.Length > 0).ToList();

    [Theory]
    [InlineData(1e9f, false, false, null)]
    [InlineData(100f, false, true, "Not enough coins")]
    [InlineData(1e9f, true, true, "Board full")]
    public void The_buy_control_looks_disabled_when_it_cannot_place_and_a_press_says_why(float coins, bool boardFull, bool looksOff, string? message)
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, coins));
        if (boardFull)
        {
            foreach (var slot in game.GM.slots.Where(s => !GameSession.SlotOf(s).isLock && game.TurretOn(s) == null))
            {
                game.Place(1, slot);
            }
        }

        game.Host.Step();
        var buy = HudView.instance!.BuyButton!;
        Assert.Equal(looksOff, buy.LooksDisabled);
        var before = game.GM.slots.Count(s => game.TurretOn(s) != null);
        var coinsBefore = game.Prefs.GetTotalCoin();

        game.TapUi("BuyButton");
        game.Host.Step();

        var toast = HudView.instance.Toast!;
        var placed = game.GM.slots.Count(s => game.TurretOn(s) != null) - before;
        Assert.Equal(message == null ? 1 : 0, placed);
        Assert.Equal(message != null, toast.GameObject.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, toast.text!.Text);
            Assert.Equal(coinsBefore, game.Prefs.GetTotalCoin());

            // The message fades on real time: it goes while the game is paused too.
            game.GM.pauseGame();
            game.Host.RunSeconds(HudToast.ShowSeconds + HudToast.FadeSeconds + 0.1f);
            Assert.False(toast.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Hit_numbers_of_a_zombie_far_up_the_road_stay_below_the_hud_and_a_run_of_hits_spreads_out()
    {
        using var game = GameSession.Start();
        var zombie = Zombie(game);
        zombie.Transform.Position = new Vector3(0f, -2f, 15f);
        var cam = game.Scene.MainCamera!;
        var band = game.Scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - World.HudBandBottom)).Y;

        // Unclamped, the top of this rise would be inside the band.
        Assert.True(cam.WorldToScreenPoint(zombie.Transform.Position + new Vector3(0f, 4f, 0f)).Y > band);

        for (var i = 0; i < 4; i++)
        {
            zombie.hitHealth(1f);
        }

        var shown = ShownHitNumbers(game);
        Assert.Equal(4, shown.Count);
        var starts = shown.Select(h => h.Transform.Position).ToList();
        for (var i = 0; i < starts.Count; i++)
        {
            Assert.True(cam.WorldToScreenPoint(starts[i] + hitTextItem.Rise).Y < band, $"number {i} rises into the HUD");
            for (var j = 0; j < i; j++)
            {
                Assert.True(Vector3.Distance(starts[i], starts[j]) > 0.3f, $"numbers {i} and {j} cover each other");
            }
        }
    }

    [Fact]
    public void The_coins_of_a_kill_fly_to_the_coin_counter()
    {
        using var game = GameSession.Start();
        var flight = CoinFlight.instance!;
        var counter = flight.target!.ScaledRect.Center;
        Zombie(game).hitHealth(1e9f);

        game.Host.RunSeconds(0.5f);
        Assert.True(flight.Flying > 0);
        var flying = flight.coins.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(flying);
        var far = flying.Max(c => Vector2.Distance(c.ScaledRect.Center, counter));

        game.Host.RunSeconds(0.3f);
        var nearer = flight.coins.Where(c => c.GameObject.ActiveSelf).Select(c => Vector2.Distance(c.ScaledRect.Center, counter)).DefaultIfEmpty(0f).Max();
        Assert.True(nearer < far, $"coins went from {far} to {nearer} away from the counter");

        game.Host.RunSeconds(1f);
        Assert.Equal(0, flight.Flying);
        Assert.All(flight.coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void Every_label_groups_digits_with_the_separator_of_the_setting(string separator)
    {
        using var game = GameSession.Start(
            s =>
            {
                s.SetFloat(PlayerPreferences.TOTALCOIN, 2_345_678f);
                s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 14);
            },
            settings: new UserSettings { NumberSeparator = separator });
        var grouped = $@"^\d{{1,3}}(\{separator}\d{{3}})+[KMBT]$";

        // The HUD: coins, the buy price, the zombie's health.
        game.GM.UpdateGUI();
        Assert.Equal($"2{separator}345M", game.GM.coin!.Text);
        Assert.Matches(grouped, game.GM.spawnTurretText!.Text);

        // Hit numbers.
        Zombie(game).hitHealth(1500f);
        Assert.Contains(ShownHitNumbers(game), h => h.text!.Text == $"1{separator}500K");

        // The turret store's coin prices and the skills' prices.
        game.Host.RunSeconds(0.6f);
        game.TapUi("StoreButton");
        game.Host.RunSeconds(0.6f);
        var coinRows = turretStoreManager.instance!.Rows.Where(r => r.Offer == 0).ToList();
        Assert.NotEmpty(coinRows);
        Assert.All(coinRows, r => Assert.Matches(grouped, r.buttons[0].Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text));
        game.GM.CloseShop();
        game.Host.RunSeconds(0.6f);
        game.TapUi("SkillsButton");
        game.Host.RunSeconds(0.6f);
        var skills = SkillsController.instance!.skills.Select(r => r.GetComponent<SkillItem>()!.buttonMoney!.Text).ToList();
        Assert.All(skills, text => Assert.Equal($"1{separator}500K", text));
        game.GM.CloseSkills();
        game.Host.RunSeconds(0.6f);

        // A panel's reward.
        game.GM.MainState!.SwitchTo(MainScreen.LevelUp);
        game.Host.Step();
        Assert.Matches(grouped, game.Scene.Find("money")!.GetComponent<UiText>()!.Text);
    }
}
