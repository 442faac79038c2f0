/*
 * Checks the look of the HUD around play by acting in the real scene and measuring the result on
 * the screen or canvas. Tests of hit numbers use ZombiesAt to gather targets, ShownHitNumbers to
 * find the visible numbers, and RectOf with Overlap to prove that they stay apart. Both canvas and
 * screen heights grow upwards here, so "below the HUD" means a smaller Y than the band's lower
 * edge. The remaining tests cover the buy control, the layout of the controls, the coin flight and
 * the number format.
 */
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
/// kill, where the HUD's rows and columns put their controls, and the number format of every label (HUD, hit numbers, store and skills prices, panel rewards).</summary>
public sealed class HudLookTests
{
    /// <summary>
    /// Needs at least one active zombie; a fresh session has one.
    /// </summary>
    private static Player Zombie(GameSession game) => game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;

    /// <summary>
    /// An active object with an empty text shows nothing on the screen and is not counted.
    /// </summary>
    private static List<HitTextItem> ShownHitNumbers(GameSession game) =>
        game.Scene.FindAll<HitTextItem>().Where(h => h.GameObject.ActiveInHierarchy && h.Text!.Text.Length > 0).ToList();

    /// <summary>
    /// The columns are coins, whether the board is filled first, whether the button should look
    /// disabled, and the message, where null means that the purchase succeeds. The last row has
    /// plenty of coins, so only the full board can stop it.
    /// </summary>
    [Theory]
    [InlineData(1e9f, false, false, null)]
    [InlineData(100f, false, true, "Not enough coins")]
    [InlineData(1e9f, true, true, "Board full")]
    public void The_buy_control_looks_disabled_when_it_cannot_place_and_a_press_says_why(float coins, bool boardFull, bool looksOff, string? message)
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, coins));
        if (boardFull)
        {
            // Fills just the unlocked empty slots, which leaves a board without room while locked
            // slots remain.
            foreach (var slot in game.GM.Board.Slots.Where(s => !GameSession.SlotOf(s).IsLock && game.TurretOn(s) == null))
            {
                game.Place(1, slot);
            }
        }

        // Gives the button a frame to take on the look of the new state before it is read.
        game.Host.Step();
        var buy = game.Get<HudView>().BuyButton!;
        Assert.Equal(looksOff, buy.LooksDisabled);
        var before = game.GM.Board.Slots.Count(s => game.TurretOn(s) != null);
        var coinsBefore = game.Prefs.GetTotalCoin();

        game.TapUi("BuyButton");
        game.Host.Step();

        var toast = game.Get<HudView>().Toast!;
        // Counts turrets as a difference, because the board may already hold some at the start.
        var placed = game.GM.Board.Slots.Count(s => game.TurretOn(s) != null) - before;
        Assert.Equal(message == null ? 1 : 0, placed);
        Assert.Equal(message != null, toast.GameObject.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, toast.Text!.Text);
            // A refused press must not cost anything.
            Assert.Equal(coinsBefore, game.Prefs.GetTotalCoin());

            // The message fades on real time: it goes while the game is paused too.
            game.GM.PauseGame();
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
        // HudBandBottom is measured down from the top of the canvas, so it is taken from the full
        // height before the conversion to screen pixels.
        var band = game.Scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - World.HudBandBottom)).Y;

        // Unclamped, the top of this rise would be inside the band.
        Assert.True(cam.WorldToScreenPoint(zombie.Transform.Position + new Vector3(0f, 4f, 0f)).Y > band);

        // Hits on one zombie add up into one number: the run of hits comes from four zombies standing together.
        foreach (var z in ZombiesAt(game, 4, zombie.Transform.Position))
        {
            z.HitHealth(1f);
        }

        var shown = ShownHitNumbers(game);
        Assert.Equal(4, shown.Count);
        // Read before any frame is stepped, so these are the starting points; adding
        // HitTextItem.Rise gives the top of the climb, the highest place to check.
        var starts = shown.Select(h => h.Transform.Position).ToList();
        for (var i = 0; i < starts.Count; i++)
        {
            Assert.True(cam.WorldToScreenPoint(starts[i] + HitTextItem.Rise).Y < band, $"number {i} rises into the HUD");
            for (var j = 0; j < i; j++)
            {
                // The distance is in world units and taken for each pair once.
                Assert.True(Vector3.Distance(starts[i], starts[j]) > 0.3f, $"numbers {i} and {j} cover each other");
            }
        }
    }

    /// <summary>Zombies standing together at one place, each to take one hit (hits on one zombie add up into one number).</summary>
    private static List<Player> ZombiesAt(GameSession game, int n, Vector3 at)
    {
        // Spawns only what is missing, so the first active zombie, which callers have already
        // placed, is part of the crowd.
        while (game.GM.Waves.ActiveZombie.Count < n)
        {
            game.GM.Waves.SpawnZombieNow();
        }

        var crowd = game.GM.Waves.ActiveZombie.Take(n).Select(static z => z.GetComponent<Player>()!).ToList();
        foreach (var z in crowd)
        {
            // Running tweens would carry the zombie away from the given place on the next frame,
            // so they are stopped before it is moved.
            game.Scene.Tweens.KillAll(z.Transform);
            z.Transform.Position = at;
            // Enough health to survive the hits: a death would add coins and remove the target.
            // Health and total are set alike so that the zombie counts as unhurt.
            z.Health = z.TotalHealth = 1e12f;
        }

        return crowd;
    }

    /// <summary>The rectangle a shown number's letters and rim cover on the screen in this frame: left, bottom, right, top.</summary>
    private static Vector4 RectOf(Camera cam, HitTextItem h)
    {
        // The letter size in pixels depends on the depth of the point, so the rectangle has to be
        // worked out again for each frame and position. The rim is added on all four sides,
        // because outlines that touch would also look like a collision.
        var p = cam.WorldToScreenPoint(h.Transform.Position);
        var px = LabelLetters.Pixels(cam, h.Text!.Size, p.Z);
        var hw = (LabelLetters.Width(h.Text.Text) * px * 0.5f) + LabelLetters.Rim(px);
        var hh = (px * 0.5f) + LabelLetters.Rim(px);
        return new Vector4(p.X - hw, p.Y - hh, p.X + hw, p.Y + hh);
    }

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. The comparisons are strict: one
    /// ending at 10 and another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>
    /// The rows vary distance and crowding: near the castle, far up the road where the band leaves
    /// little room, and nine numbers at once, three of them long.
    /// </summary>
    [Theory]
    [InlineData(4f, "96 175 175")]
    [InlineData(15f, "96 175 175 1500 96 40")]
    [InlineData(6f, "2345678 2345678 2345678 96 96 96 96 96 175")]
    public void Hits_landing_in_one_frame_show_numbers_that_never_cover_each_other_or_the_hud(float roadZ, string hits)
    {
        using var game = GameSession.Start();
        var zombie = Zombie(game);
        zombie.Health = 1e12f;
        zombie.Transform.Position = new Vector3(0f, -2f, roadZ);
        var cam = game.Scene.MainCamera!;
        var band = game.Scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - World.HudBandBottom)).Y;

        var values = hits.Split(' ').Select(float.Parse).ToList();
        var crowd = ZombiesAt(game, values.Count, zombie.Transform.Position);
        // No frame is stepped between the hits, so the numbers all start together and have to be
        // spread at their creation.
        for (var i = 0; i < values.Count; i++)
        {
            crowd[i].HitHealth(values[i]);
        }

        // Every frame of the rise, in play, the numbers' rectangles are apart and below the band.
        var frames = 0;
        // The list is read again after each step, since numbers disappear when their time is over;
        // the loop ends once none is left.
        for (var shown = ShownHitNumbers(game); shown.Count > 0; shown = ShownHitNumbers(game))
        {
            if (frames == 0)
            {
                // A number left out would make the overlap check easier to pass, so the first
                // frame must show one for each hit.
                Assert.Equal(values.Count, shown.Count);
            }

            var rects = shown.Select(h => RectOf(cam, h)).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                // One pixel is allowed for rounding.
                Assert.True(rects[i].W <= band + 1f, $"frame {frames}: \"{shown[i].Text!.Text}\" reaches into the HUD ({rects[i].W} over {band})");
                for (var j = 0; j < i; j++)
                {
                    Assert.False(Overlap(rects[i], rects[j]), $"frame {frames}: \"{shown[i].Text!.Text}\" {rects[i]} covers \"{shown[j].Text!.Text}\" {rects[j]}");
                }
            }

            game.Host.Step();
            frames++;
        }

        // Shows that the loop really watched a whole rise of about a second and did not end early.
        Assert.InRange(frames, 50, 70);
    }

    [Fact]
    public void In_a_fight_of_a_firing_front_row_no_two_hit_numbers_ever_cover_each_other()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 8));
        // Turrets of level 8 stand on the active slots against wave 8, which gives real, irregular
        // fire over 900 frames instead of hits placed by the test.
        foreach (var slot in game.GM.Board.ActiveSlots)
        {
            game.Place(8, slot);
        }

        var cam = game.Scene.MainCamera!;
        var most = 0;
        var numbers = new HashSet<(GameObject, int)>();
        for (var f = 0; f < 900; f++)
        {
            game.Host.Step();
            var shown = ShownHitNumbers(game);
            most = Math.Max(most, shown.Count);
            // The generation is part of the key so that an object shown again under a new
            // generation counts as another number.
            numbers.UnionWith(shown.Select(h => (h.GameObject, h.GameObject.Generation)));
            var rects = shown.Select(h => RectOf(cam, h)).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = 0; j < i; j++)
                {
                    Assert.False(Overlap(rects[i], rects[j]), $"frame {f}: \"{shown[i].Text!.Text}\" covers \"{shown[j].Text!.Text}\"");
                }
            }
        }

        // Hits on one zombie within a quarter second add up: fewer numbers than hits, still a steady stream.
        Assert.True(most >= 1 && numbers.Count >= 5, $"at most {most} numbers at once, {numbers.Count} in all");
    }

    [Fact]
    public void The_hud_rows_and_columns_keep_their_controls_apart_on_screen_and_a_control_shown_later_has_its_place()
    {
        // The large experience makes the level-up button appear, which the list of controls below
        // requires to be active.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.EXP, 1e6f));
        game.Host.RunSeconds(0.5f);
        CanvasRect At(string name) => game.Scene.Find(name)!.GetComponent<UiRect>()!.ScaledRect;
        string[] controls = ["CoinPanel", "DiamondPanel", "RageButton", "levelUpButton", "MapButton", "DailyButton", "ChestButton", "RateButton", "EquipmentButton", "StoreButton", "BuyButton", "SkillsButton"];
        Assert.All(controls, name => Assert.True(game.Scene.Find(name)!.ActiveInHierarchy, name));

        var rects = controls.Select(At).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Max.X <= UiCanvas.ReferenceWidth && r.Max.Y <= UiCanvas.ReferenceHeight, $"{controls[i]} at {r}");
            for (var j = i + 1; j < rects.Count; j++)
            {
                var o = rects[j];
                // Apart on one axis is enough, and shared edges are allowed. Starting j after i
                // compares each pair once.
                var apart = r.Max.X <= o.X || o.Max.X <= r.X || r.Max.Y <= o.Y || o.Max.Y <= r.Y;
                Assert.True(apart, $"{controls[i]} {r} covers {controls[j]} {o}");
            }
        }

        // LV UP was hidden when the HUD was made: shown, it hangs under the Rage control at the right edge.
        var rage = At("RageButton");
        var levelUp = At("levelUpButton");
        Assert.Equal(rage.Max.X, levelUp.Max.X, 3);
        // The gap runs from the lower edge of the Rage button to the upper edge of the level-up
        // button, in canvas units; at least 1 means that they do not touch.
        Assert.InRange(rage.Y - levelUp.Max.Y, 1f, 60f);

        // The discard target, shown only while a turret is dragged, takes the buy control's place in the row.
        Assert.Equal(At("BuyButton"), At("DeleteTurret"));
    }

    [Fact]
    public void The_coins_of_a_kill_fly_to_the_coin_counter()
    {
        using var game = GameSession.Start();
        var flight = game.Get<Gatehold.Combat.CoinFlight>();
        var counter = flight.Target!.ScaledRect.Center;
        Zombie(game).HitHealth(1e9f);

        game.Host.RunSeconds(0.5f);
        Assert.True(flight.Flying > 0);
        var flying = flight.Coins.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(flying);
        // The farthest coin is the measure, so coins that already landed cannot hide one that lags
        // behind.
        var far = flying.Max(c => Vector2.Distance(c.ScaledRect.Center, counter));

        game.Host.RunSeconds(0.3f);
        // By now the coins may all have landed. Max would throw on an empty list, so a distance of
        // 0 stands for "arrived".
        var nearer = flight.Coins.Where(c => c.GameObject.ActiveSelf).Select(c => Vector2.Distance(c.ScaledRect.Center, counter)).DefaultIfEmpty(0f).Max();
        Assert.True(nearer < far, $"coins went from {far} to {nearer} away from the counter");

        // After 1.8 seconds in total the flight must be over and its coin objects hidden again.
        game.Host.RunSeconds(1f);
        Assert.Equal(0, flight.Flying);
        Assert.All(flight.Coins, c => Assert.False(c.GameObject.ActiveSelf));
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
        // One to three digits, then one or more groups of the separator and exactly three digits,
        // then a unit letter. The separator is escaped because a bare dot would match any
        // character and let a wrong separator through.
        var grouped = $@"^\d{{1,3}}(\{separator}\d{{3}})+[KMBT]$";

        // The HUD: coins, the buy price, the zombie's health.
        game.GM.UpdateGUI();
        // 2,345,678 is cut off and not rounded: rounding would give 346 as the last group.
        Assert.Equal($"2{separator}345M", game.GM.Hud!.Coin!.Text);
        Assert.Matches(grouped, game.GM.Hud!.SpawnTurretText!.Text);

        // Hit numbers.
        Zombie(game).HitHealth(1500f);
        Assert.Contains(ShownHitNumbers(game), h => h.Text!.Text == $"1{separator}500K");

        // The turret store's coin prices and the skills' prices.
        game.Host.RunSeconds(0.6f);
        // The 0.6 seconds before and after a screen change let it finish, so that the next tap
        // meets a settled screen.
        game.TapUi("StoreButton");
        game.Host.RunSeconds(0.6f);
        var coinRows = game.Get<TurretStoreManager>().Rows.Where(r => r.Offer == 0).ToList();
        // Assert.All passes on an empty list, so the rows must first be shown to exist.
        Assert.NotEmpty(coinRows);
        Assert.All(coinRows, r => Assert.Matches(grouped, r.Buttons[0].Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text));
        game.GM.CloseShop();
        game.Host.RunSeconds(0.6f);
        game.TapUi("SkillsButton");
        game.Host.RunSeconds(0.6f);
        var skills = game.Get<SkillsController>().Skills.Select(r => r.GetComponent<SkillItem>()!.ButtonMoney!.Text).ToList();
        Assert.All(skills, text => Assert.Equal($"1{separator}500K", text));
        game.GM.CloseSkills();
        game.Host.RunSeconds(0.6f);

        // A panel's reward.
        game.GM.MainState!.SwitchTo(MainScreen.LevelUp);
        // The panel is opened directly, without earning a level; one frame passes before its label
        // is read.
        game.Host.Step();
        Assert.Matches(grouped, game.Scene.Find("money")!.GetComponent<UiText>()!.Text);
    }
}
