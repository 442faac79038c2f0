/*
 * Plays the board through key presses alone and compares the result with what the pointer would
 * do. Keys sends one key per frame, and GoTo uses it to bring the cursor to a known cell from
 * wherever it is. The tests then press Enter or Space to pick up, drop, open or discard, and read
 * the outcome from BoardCursor, the slots and the saved board. The last test mixes in the pointer
 * to check who gives way.
 */
using System.Numerics;
using Gatehold.Board;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Tests.Game;

/// <summary>The board played with the keys alone: the cursor's press and drop follow the pointer's rules.</summary>
public sealed class BoardCursorTests
{
    /// <summary>
    /// A frame is stepped after each press, so that repeated presses of one key count as separate
    /// moves instead of falling into the same frame.
    /// </summary>
    private static void Keys(GameSession game, params GameKey[] keys)
    {
        foreach (var k in keys)
        {
            game.Host.KeyPress(k);
            game.Host.Step();
        }
    }

    /// <summary>Shows the cursor and walks it to the row (0 front, 1-3 storage, 4 trash) and column.</summary>
    private static void GoTo(GameSession game, int row, int column)
    {
        // This first press brings up a hidden cursor, so it can't be counted on as a move.
        Keys(game, GameKey.Up);
        // Four steps up and three left reach the front row's first column from any cell of the
        // five rows and four columns, as the cursor stops at the edges. The walk below can then
        // count from (0, 0).
        Keys(game, Enumerable.Repeat(GameKey.Up, 4).Concat(Enumerable.Repeat(GameKey.Left, 3)).ToArray());
        Keys(game, Enumerable.Repeat(GameKey.S, row).Concat(Enumerable.Repeat(GameKey.D, column)).ToArray());
        var cursor = game.Get<BoardCursor>();
        Assert.True(cursor.Shown);
        // In the trash row the column isn't checked: the cursor's own value is compared with
        // itself.
        Assert.Equal((row, row == 4 ? cursor.Column : column), (cursor.Row, cursor.Column));
    }

    public enum Drop
    {
        Merge,
        MoveToFront,
        LockedSlot,
        Escape,
        Trash,
    }

    [Theory]
    [InlineData(Drop.Merge)]
    [InlineData(Drop.MoveToFront)]
    [InlineData(Drop.LockedSlot)]
    [InlineData(Drop.Escape)]
    [InlineData(Drop.Trash)]
    public void The_cursor_picks_up_and_drops_with_the_boards_rules(Drop how)
    {
        // A highest level of 6 makes the merge to level 4 an ordinary one. A new highest level
        // would bring up the presentation and stop play.
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 6));
        var t = game.Place(3, game.GM.Board.Slots[0]);
        var other = game.Place(3, game.GM.Board.Slots[1]);
        var cursor = game.Get<BoardCursor>();
        GoTo(game, 1, 0);
        Keys(game, GameKey.Enter);
        Assert.True(cursor.Carrying);
        Assert.False(GameSession.Info(t).Fire);
        switch (how)
        {
            case Drop.Merge:
                GoTo(game, 1, 1);
                Keys(game, GameKey.Space);
                break;
            case Drop.MoveToFront:
                GoTo(game, 0, 1);
                game.Host.Step(20);
                // While carried, the turret hangs at a height of about 1 over the cursor; the 20
                // frames give it time to get there.
                Assert.Equal(1f, t.Transform.Position.Y, 1);
                Keys(game, GameKey.Enter);
                break;
            case Drop.LockedSlot:
                GoTo(game, 0, 0);
                Keys(game, GameKey.Enter);
                break;
            case Drop.Escape:
                // The cursor is moved away first, so that Escape must bring the turret back to
                // slot 0 and not leave it under the cursor.
                GoTo(game, 2, 3);
                Keys(game, GameKey.Escape);
                break;
            case Drop.Trash:
                GoTo(game, 4, 0);
                Keys(game, GameKey.Enter);
                break;
        }

        Assert.False(cursor.Carrying);
        // The Escape that cancels a carry must be used up by the cursor and not open the pause
        // menu in the same press.
        Assert.False(game.Get<PauseMenu>().IsOpen);
        // Long enough for the merge animation to end and the changed board to be saved; the checks
        // below read both.
        game.Host.RunSeconds(0.7f);
        var saved = game.Prefs.Load()!;
        switch (how)
        {
            case Drop.Merge:
                Assert.False(t.Exists() || other.Exists());
                Assert.Equal(4, GameSession.Info(game.TurretOn(game.GM.Board.Slots[1])!).Level);
                Assert.Null(game.TurretOn(game.GM.Board.Slots[0]));
                // The save holds the level minus one, and -1 for an empty slot: the merged level 4
                // is stored as 3, and an untouched level 3 as 2.
                Assert.Equal(3, saved.Slotses[1].TurretId);
                break;
            case Drop.MoveToFront:
                Assert.Same(t, game.TurretOn(game.GM.Board.ActiveSlots[1]));
                Assert.True(GameSession.Info(t).Fire);
                Assert.Equal(-1, saved.Slotses[0].TurretId);
                break;
            case Drop.LockedSlot or Drop.Escape:
                Assert.Same(t, game.TurretOn(game.GM.Board.Slots[0]));
                Assert.Equal(game.GM.Board.Slots[0].Transform.Position.Y + 0.1f, t.Transform.Position.Y, 3);
                Assert.Equal(2, saved.Slotses[0].TurretId);
                break;
            case Drop.Trash:
                Assert.False(t.Exists());
                Assert.Null(game.TurretOn(game.GM.Board.Slots[0]));
                Assert.Equal(-1, saved.Slotses[0].TurretId);
                break;
        }

        // Esc with nothing carried is the pause menu again.
        Keys(game, GameKey.Escape);
        Assert.True(game.Get<PauseMenu>().IsOpen);
    }

    [Fact]
    public void Discarding_a_turret_of_the_highest_level_asks_first_and_esc_keeps_it()
    {
        // The turret's level equals the highest level reached, which is what makes the trash ask
        // before discarding it.
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 4));
        var t = game.Place(4, game.GM.Board.Slots[2]);
        var cursor = game.Get<BoardCursor>();
        GoTo(game, 1, 2);
        Keys(game, GameKey.Enter);
        GoTo(game, 4, 0);
        Keys(game, GameKey.Enter);
        Assert.True(cursor.Confirming);
        Assert.True(cursor.Carrying);
        Keys(game, GameKey.Escape);
        Assert.False(cursor.Confirming);
        Assert.True(cursor.Carrying);
        Assert.False(game.Get<PauseMenu>().IsOpen);

        // The cursor still stands on the trash with the turret in hand: the first Enter asks
        // again, the second confirms.
        Keys(game, GameKey.Enter, GameKey.Enter);
        Assert.False(t.Exists());
        Assert.False(cursor.Carrying);
    }

    [Fact]
    public void A_box_opens_under_the_cursor_and_the_shot_key_fires_at_most_six_a_second_while_held()
    {
        using var game = GameSession.Start();
        game.GM.SpawnTurret2();
        game.Host.RunSeconds(1.1f);
        // The box may land in any storage slot, so its place is looked up and not assumed.
        var at = Array.FindIndex(game.GM.Board.Slots, s => game.TurretOn(s) != null);
        var box = game.TurretOn(game.GM.Board.Slots[at])!;
        Assert.Equal("box", box.Tag);
        var holder = game.GM.Weapon!.Transform.Parent!.GameObject.GetComponent<ProjectileEffect>()!;

        // Storage fills rows 1 to 3 with four slots each: slot 6 is row 1 + 6 / 4 = 2, column 6 %
        // 4 = 2.
        GoTo(game, 1 + (at / 4), at % 4);
        Keys(game, GameKey.Enter);
        Assert.Equal("turret", box.Tag);
        Assert.False(game.Get<BoardCursor>().Carrying);
        // Opening a box with Enter must not fire the character, whereas a pointer tap on a box
        // does both.
        Assert.Equal(0, holder.ShotCount);

        Keys(game, GameKey.F);
        Assert.Equal(1, holder.ShotCount);
        game.Host.KeyHeld(GameKey.F, true);
        game.Host.RunSeconds(2f);
        game.Host.KeyHeld(GameKey.F, false);
        // Two seconds at six shots a second make 12; one either way is allowed for where the first
        // and last shots fall. The same range a second after the release shows that firing has
        // stopped.
        Assert.InRange(holder.ShotCount, 11, 13);
        game.Host.RunSeconds(1f);
        Assert.InRange(holder.ShotCount, 11, 13);
    }

    [Fact]
    public void The_pointer_hides_the_cursor_and_takes_back_what_it_carried()
    {
        using var game = GameSession.Start();
        var t = game.Place(2, game.GM.Board.Slots[0]);
        var cursor = game.Get<BoardCursor>();
        GoTo(game, 1, 0);
        Keys(game, GameKey.Enter);
        GoTo(game, 2, 2);
        Assert.True(game.Scene.Find("Bar0")!.ActiveSelf);
        Assert.True(game.Scene.Find("CursorHint")!.ActiveSelf);

        // A tap on open ground, away from the turrets: any use of the pointer ends the carry and
        // sends the turret back to the slot it came from.
        game.Tap(new Vector3(0f, 0f, 6f));
        Assert.False(cursor.Carrying);
        Assert.False(cursor.Shown);
        Assert.Same(t, game.TurretOn(game.GM.Board.Slots[0]));
        Assert.False(game.Scene.Find("Bar0")!.ActiveSelf);
        Assert.False(game.Scene.Find("CursorHint")!.ActiveSelf);
    }
}
