/*
 * Merges two level-6 turrets into a new highest level and checks the screen that presents the
 * result. The turret must appear without board badges or a parachute, its panel must agree with
 * the turret's own data, and collecting must bring the badges back. The steps depend on each
 * other: the presentation has to be up before the prize can be collected.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Tests.Game;

public sealed class NewTurretShowTests
{
    [Fact]
    public void The_new_turret_is_shown_alone_and_the_panel_names_its_level_family_and_dps()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 6), ads: AdsMode.None);
        // Empties the waves so that no zombies take part while the presentation runs.
        game.GM.Waves.Zombies = [];
        var a = game.Place(6, game.GM.Board.Slots[0]);
        game.Place(6, game.GM.Board.Slots[1]);
        // A bystander that takes no part in the merge; its badge shows whether the rest of the
        // board is hidden and restored.
        var other = game.Place(2, game.GM.Board.Slots[2]);
        game.Drag(a, game.GM.Board.Slots[1].Transform.Position + new Vector3(0f, 0.05f, 0f));
        game.Host.RunSeconds(1.4f);

        Assert.Equal(MainScreen.TurretUpgrade, game.GM.MainState!.Screen());
        var made = game.Scene.FindFirst<Gatehold.Board.DragAndDrop>()!.NewTurret!.GetComponent<TurretInfo>()!;
        Assert.Equal(7, made.Level);
        var what = game.GM.MainState!.Current!.GetComponent<TurretUpgradeCanvas>()!.What!.Text;
        Assert.StartsWith("Level 7 ", what, StringComparison.Ordinal);
        Assert.Contains(made.Name, what, StringComparison.Ordinal);
        // The expected figure goes through the same abbreviation helper, so this compares the
        // panel with the turret's value and not with a fixed text.
        Assert.EndsWith(AbbreviationUtility.AbbreviateNumber(made.DamagePerSecond) + " DPS", what, StringComparison.Ordinal);
        Assert.Equal("turret.level.7", game.GM.MainState!.Current!.GetComponent<TurretUpgradeCanvas>()!.Picture!.Icon);

        // Alone: no parachute over it, no badge of the board's turrets nor its own.
        Assert.DoesNotContain(game.Scene.FindAll<GameObject>(), o => o.Name.Contains("arachute", StringComparison.Ordinal) && o.ActiveInHierarchy);
        Assert.False(GameSession.Info(other).LevelText!.ActiveSelf);
        Assert.False(made.LevelText!.ActiveSelf);

        // The prize, then the flight home: the badges come back.
        game.TapUi("collectButton");
        Assert.Contains("COLLECT", game.Host.BuildReport()["texts"]!.AsArray().Select(static t => (string)t!));
        game.TapUi("collectButtonDrop");
        game.Host.RunSeconds(3f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(GameSession.Info(other).LevelText!.ActiveSelf);
        Assert.True(made.LevelText.ActiveSelf);
    }
}
