/*
 * Drives the panels with key presses and reads back which button PanelFocus holds and where the
 * ring is. Each test starts its own game session, opens a panel by keys and then walks it through
 * the Keys helper. Between them they cover the wrap at both ends of a menu, panels stacked on one
 * another, the switch between pointer and keys, and a list that must scroll with the focus.
 */
using Gatehold.Flow;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>Panels by keyboard: the ring starts on the main control, Tab walks the buttons, Enter presses, lists follow.</summary>
public sealed class PanelFocusTests
{
    /// <summary>
    /// Steps the game once after each key, so that a key acts on the focus the previous one left
    /// behind. Escape followed by Tab needs the menu to be open before Tab arrives.
    /// </summary>
    private static void Keys(GameSession game, params GameKey[] keys)
    {
        foreach (var k in keys)
        {
            game.Host.KeyPress(k);
            game.Host.Step();
        }
    }

    [Fact]
    public void Tab_walks_the_pause_menus_buttons_round_the_ends_and_enter_presses_the_one_in_the_ring()
    {
        using var game = GameSession.Start();
        var focus = game.Get<PanelFocus>();
        var ring = game.Scene.Find("FocusRing")!;
        Keys(game, GameKey.Escape);
        game.Host.RunSeconds(0.5f);
        Assert.Equal("ResumeButton", focus.Focused!.GameObject.Name);
        Assert.True(ring.ActiveSelf);

        Keys(game, GameKey.Tab);
        Assert.Equal("SettingsButton", focus.Focused!.GameObject.Name);
        var r = focus.Focused.GetComponent<UiRect>()!.ScaledRect;
        var around = ring.GetComponent<UiRect>()!.ScaledRect;
        // Both corners of the button must lie inside the ring's box, which means the whole button
        // does.
        Assert.True(around.Contains(r.Min) && around.Contains(r.Max), "the ring surrounds the focused button");

        // In plain play the menu's buttons are Resume, Settings, Restart, Quit.
        Keys(game, GameKey.BackTab, GameKey.BackTab);
        // Two steps back from Settings: the first reaches Resume, the second wraps round the top
        // to Quit.
        Assert.Equal("QuitButton", focus.Focused!.GameObject.Name);
        Keys(game, GameKey.Tab);
        Assert.Equal("ResumeButton", focus.Focused!.GameObject.Name);
        // Up moves back like BackTab, so from Resume it wraps to Quit again, and Enter presses it.
        Keys(game, GameKey.Up, GameKey.Enter);
        Assert.True(game.Host.Context.QuitRequested);
    }

    /// <summary>
    /// Climbs the parents from t and stops at the root or at the top. The root counts as under
    /// itself, and null gives false.
    /// </summary>
    private static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Over_the_pause_menu_the_settings_and_then_the_keys_page_alone_take_tab_and_enter()
    {
        using var game = GameSession.Start();
        var focus = game.Get<PanelFocus>();
        var settings = game.Get<PauseMenu>().Settings!;
        // Escape opens the menu with Resume in the ring, Tab moves to Settings and Enter opens it.
        Keys(game, GameKey.Escape, GameKey.Tab, GameKey.Enter);
        game.Host.RunSeconds(0.5f);
        Assert.True(settings.IsOpen);

        // Every button Tab reaches is the settings' own: none of the menu's behind them.
        var seen = new HashSet<string>();
        // The focus is tested after each Tab, so a single slip to a button behind the settings
        // fails and is named.
        for (var i = 0; i < 30; i++)
        {
            Keys(game, GameKey.Tab);
            Assert.True(Under(focus.Focused!.Transform, settings.Root!.Transform), $"{focus.Focused.GameObject.Name} is behind the settings");
            seen.Add(focus.Focused.GameObject.Name);
        }

        // Shows that the walk did reach the settings' own BACK button, and did not merely stay on
        // one control.
        Assert.Contains("SettingsBackButton", seen);
        Assert.DoesNotContain("ResumeButton", seen);

        // The keys page over them takes Enter: its BACK, then the settings' BACK, leave the menu open.
        game.TapUi("KeysPageButton");
        game.Host.Step();
        Keys(game, GameKey.Enter);
        // Each Enter may close one layer only, so the panel below is checked to be still open
        // after each of them.
        Assert.False(settings.KeysPage!.IsOpen);
        Assert.True(settings.IsOpen);
        game.Host.PointerMove(new System.Numerics.Vector2(10f, 10f));
        game.Host.Step();
        Keys(game, GameKey.Enter);
        Assert.False(settings.IsOpen);
        Assert.True(game.Get<PauseMenu>().IsOpen);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_a_new_panel_starts_on_its_main_control()
    {
        using var game = GameSession.Start();
        var ring = game.Scene.Find("FocusRing")!;
        Keys(game, GameKey.Escape, GameKey.Tab);
        Assert.True(ring.ActiveSelf);
        game.Host.PointerMove(new System.Numerics.Vector2(10f, 10f));
        game.Host.Step();
        Assert.False(ring.ActiveSelf);

        // The first Escape closes the menu and the second opens it again. The ring was on Settings
        // before, so finding Resume shows that the old place is not kept.
        Keys(game, GameKey.Escape, GameKey.Escape);
        Assert.Equal("ResumeButton", game.Get<PanelFocus>().Focused!.GameObject.Name);
        Keys(game, GameKey.Enter);
        Assert.False(game.Get<PauseMenu>().IsOpen);
    }

    [Fact]
    public void Walking_down_the_store_list_scrolls_it_so_the_focused_row_stays_in_view()
    {
        // A high turret level and plenty of money are saved before the session starts, to give the
        // store a list longer than its view.
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 14);
            s.SetFloat(PlayerPreferences.TOTALCOIN, 1_000_000f);
            s.SetFloat(PlayerPreferences.TOTALDIAMOND, 100f);
        });
        game.Host.RunSeconds(0.6f);
        Keys(game, GameKey.T);
        game.Host.RunSeconds(0.6f);
        var store = game.Get<TurretStoreManager>();
        var scroll = store.Scroll!;
        var view = scroll.GetComponent<UiRect>()!.ScaledRect;
        var focus = game.Get<PanelFocus>();
        var seen = new HashSet<UiButton>();
        // Add returns false once the focus comes back to a button already seen, which ends the
        // walk after one full round; 40 is a limit in case it never does.
        for (var i = 0; i < 40 && seen.Add(focus.Focused!); i++)
        {
            var r = focus.Focused!.GetComponent<UiRect>()!.ScaledRect;
            // Buttons outside the rows do not scroll with the list, so only row buttons have to
            // lie inside its view.
            if (store.Rows.Any(row => row.Buttons.Any(b => b.GetComponent<UiButton>() == focus.Focused)))
            {
                // Half a unit of slack at both edges allows for rounding in the scaled boxes.
                Assert.True(r.Y >= view.Y - 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f, $"row button {i} in view");
            }

            Keys(game, GameKey.Tab);
        }

        Assert.True(scroll.Offset > 0f, "the list scrolled down");
        // Takes the first visible button of the last row, as a row may hold hidden ones that Tab
        // cannot reach. Finding it among those seen proves that the walk got to the end of the
        // list.
        var lastRow = store.Rows[^1].Buttons.Select(x => x.GetComponent<UiButton>()!).First(x => x.GameObject.ActiveInHierarchy);
        Assert.Contains(lastRow, seen);
    }
}
