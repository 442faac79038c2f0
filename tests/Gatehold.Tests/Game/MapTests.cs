/*
 * Drives full game sessions to check which battlefield zone a start places, how the map screen
 * opens, animates and closes, and what its progress panel says. Each test starts its own session
 * with a chosen highest turret level, acts through taps, drags or direct calls, and disposes the
 * session at the end. Time moves only when the host is stepped or run, so each wait continues from
 * the one before it; changing one shifts the moment of all later checks in that test.
 */
using System.Numerics;
using Gatehold.Flow;
using Gatehold.Map;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

/// <summary>The zones of the battlefield and the map screen, in the real scene.</summary>
public sealed class MapTests
{
    /// <summary>
    /// The level goes into the preferences through the start callback because the start itself
    /// picks the zone from it; setting it afterwards would miss that choice.
    /// </summary>
    private static GameSession StartAt(int highest) => GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, highest));

    private static MapController Map(GameSession game) => game.Get<MapController>();

    /// <summary>
    /// Subtracts local heights, so 0 means the flag stands level with the zone's marker and a
    /// positive result means it is still above it.
    /// </summary>
    private static float FlagHeightOver(GameSession game, int zone) => Map(game).Flag!.Transform.LocalPosition.Y - Map(game).Zones[zone].Transform.LocalPosition.Y;

    /// <summary>
    /// The zone is the level divided by ten, rounded down and held between 0 and 2: 19 gives 1, 20
    /// gives 2, 31 would give 3 but stays at 2, and -3 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(15, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(31, 2)]
    public void The_start_places_the_zone_of_the_highest_level_at_once(int highest, int zone)
    {
        using var game = StartAt(highest);
        var map = game.Get<MapManager>();
        Assert.Equal(zone, map.ActiveZoneId);
        // The space after the number is part of the check, so a longer number starting with the
        // same digit could not match.
        Assert.StartsWith($"Zone{zone} ", map.ActiveZone!.Name);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        var look = map.ActiveZone.GetComponent<ZoneLook>()!;
        // Only zone 0 keeps the plain world. The other zones put their own air colours on the
        // atmosphere, and the shared Ground root is switched off for them.
        Assert.Equal(zone == 0, look.KeepsWorld);
        if (!look.KeepsWorld)
        {
            Assert.Equal(look.Air, game.Scene.FindFirst<Atmosphere>()!.Colors);
        }

        Assert.Equal(look.KeepsWorld, game.Scene.Roots.Single(r => r.Name == "Ground").ActiveSelf);
        Assert.Equal(zone, (int)game.Host.BuildReport()["zone"]!);
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void The_three_zones_look_different_and_the_meadow_brings_the_plain_battlefield_back()
    {
        using var game = StartAt(1);
        var map = game.Get<MapManager>();
        var air = game.Scene.FindFirst<Atmosphere>()!;
        var ground = game.Scene.Roots.Single(r => r.Name == "Ground");
        // ZoneGround holds the hash of the ground's custom mesh as text, or null where the chain
        // finds none. A null counts as a value of its own when distinct looks are counted.
        var looks = new List<(Vector4 Horizon, float FogEnd, bool PlainGround, string? ZoneGround)>();
        // Zone 0 comes twice: the first three looks must differ from each other, and the fourth
        // shows what returning to the meadow restores.
        foreach (var z in new[] { 0, 1, 2, 0 })
        {
            map.ChangeMap(z);
            game.Host.Step();
            looks.Add((air.Horizon, air.FogEnd, ground.ActiveSelf, map.ActiveZone!.FindChild("ZoneGround")?.GetComponent<MeshRenderer>()?.Custom?.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Run after one frame, this fails if the previous zone is still alive beside the new
            // one.
            Assert.Single(game.Scene.Roots, r => r.Name.StartsWith("Zone", StringComparison.Ordinal) && !r.IsDestroyed);
        }

        Assert.Equal(3, looks.Take(3).Select(l => l.Horizon).Distinct().Count());
        Assert.Equal(3, looks.Take(3).Select(l => l.ZoneGround).Distinct().Count());
        Assert.Equal([true, false, false, true], looks.Select(l => l.PlainGround));
        // Tuple equality compares all four values, so horizon, fog, plain ground and mesh hash
        // must each return to what they were.
        Assert.Equal(looks[0], looks[3]);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Two equal turrets merge into one a level higher: 9 makes 10 and enters zone 1, 19 makes 20
    /// and enters zone 2. Two 10s make 11, still in zone 1, so -1 stands for no map at all.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(19, 2)]
    [InlineData(10, -1)]
    public void A_first_merge_into_a_new_zone_opens_the_map_with_the_line_and_the_flag_then_lets_it_close(int from, int zone)
    {
        using var game = StartAt(from);
        var a = game.Place(from, game.GM.Board.Slots[0]);
        game.Place(from, game.GM.Board.Slots[1]);
        game.Drag(a, game.GM.Board.Slots[1].Transform.Position + new Vector3(0f, 0.05f, 0f));
        game.Host.RunSeconds(1.4f);
        game.TapUi("collectButton");
        game.TapUi("collectButtonDrop");
        game.Host.RunSeconds(1.45f + 1.1f);
        if (zone < 0)
        {
            // The extra second gives a late map time to appear before the test concludes that none
            // was coming.
            game.Host.RunSeconds(1f);
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            Assert.Equal(1, game.Get<MapManager>().ActiveZoneId);
            Assert.True(game.GM.StartGame);
            return;
        }

        // Catches the map just after opening, before anything is drawn: the line is empty and the
        // flag, close button and clear marks are hidden.
        game.Host.RunSeconds(0.2f);
        Assert.Equal(MainScreen.Map, game.GM.MainState.Screen());
        Assert.Equal(zone, game.Get<MapManager>().ActiveZoneId);
        Assert.False(game.GM.StartGame);
        Assert.False(Map(game).Close!.ActiveSelf);
        Assert.False(Map(game).Flag!.ActiveSelf);
        // The line leading to a zone sits one index below it, so arriving in zone 2 fills
        // Lines[1].
        Assert.Equal(0f, Map(game).Lines[zone - 1].FillAmount);
        Assert.All(Map(game).Clear, c => Assert.False(c.ActiveSelf));

        game.Host.RunSeconds(1f);
        Assert.Equal(MapManager.MapHeight, game.Scene.MainCamera!.Transform.Position.Y, 3);
        // The range is wide because the line is caught part-way through filling; only a line not
        // yet started or already full should fail.
        Assert.InRange(Map(game).Lines[zone - 1].FillAmount, 0.2f, 0.9f);
        Assert.False(Map(game).Flag!.ActiveSelf);
        // While the line is filling the panel offers no main control either, so the map cannot be
        // left early that way.
        Assert.Null(Panel.Current(game.GM)!.PressableMainControl);

        game.Host.RunSeconds(0.7f);
        Assert.Equal(1f, Map(game).Lines[zone - 1].FillAmount);
        Assert.True(Map(game).Flag!.ActiveSelf);
        Assert.False(Map(game).Close!.ActiveSelf);

        game.Host.RunSeconds(1f);
        // After an arrival the flag settles at ArrivalRest above the marker, not at 0 as when the
        // map is opened from the HUD.
        Assert.Equal(MapController.ArrivalRest, FlagHeightOver(game, zone), 2);
        for (var i = 0; i < Map(game).Clear.Length; i++)
        {
            // Zones below the new one are marked clear: for zone 2 that is marks 0 and 1, with
            // mark 2 still hidden.
            Assert.Equal(i < zone, Map(game).Clear[i].ActiveSelf);
        }

        Assert.True(Map(game).Close!.ActiveSelf);
        game.TapMainControl();
        game.Host.RunSeconds(0.8f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(MapManager.PlayHeight, game.Scene.MainCamera.Transform.Position.Y, 3);
        Assert.True(game.GM.StartGame);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void The_map_opened_from_the_hud_at_level_25_shows_the_passed_zones_at_once_and_drops_the_flag_level()
    {
        using var game = StartAt(25);
        game.TapUi("MapButton");
        game.Host.RunSeconds(0.25f);
        Assert.Equal(MainScreen.Map, game.GM.MainState.Screen());
        Assert.True(Map(game).Clear[0].ActiveSelf);
        Assert.True(Map(game).Clear[1].ActiveSelf);
        Assert.False(Map(game).Clear[2].ActiveSelf);
        // No line is animated on this path: a quarter of a second after the tap they are already
        // full.
        Assert.All(Map(game).Lines, l => Assert.Equal(1f, l.FillAmount));
        Assert.False(Map(game).Close!.ActiveSelf);

        game.Host.RunSeconds(0.5f);
        // The close button does not wait for the flag here; it is up while the flag is still
        // dropping.
        Assert.True(Map(game).Close!.ActiveSelf);
        Assert.True(FlagHeightOver(game, 2) > 0f, "the flag is falling");
        game.Host.RunSeconds(1f);
        Assert.Equal(0f, FlagHeightOver(game, 2), 2);
        Assert.Equal(2, game.Get<MapManager>().ActiveZoneId);

        game.TapUi("CloseMap");
        game.Host.RunSeconds(0.8f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(MapManager.PlayHeight, game.Scene.MainCamera!.Transform.Position.Y, 3);
        Assert.True(game.GM.StartGame);
    }

    [Fact]
    public void During_the_tutorial_the_map_stays_shut()
    {
        using var game = GameSession.Start(tutorialDone: false);
        // Calls the method directly instead of tapping the HUD, so the refusal cannot rest on a
        // hidden button alone.
        game.GM.OpenMap();
        game.Host.RunSeconds(0.5f);
        Assert.NotEqual(MainScreen.Map, game.GM.MainState.Screen());
    }

    /// <summary>
    /// Progress is the level within its ten: 21 gives 1/10 and a fill of 0.1. A positive multiple
    /// of ten reads COMPLETED with a full bar, although the names have already moved on to the next
    /// pair. Level 0 is not complete, and its picture is held at level 1.
    /// </summary>
    [Theory]
    [InlineData(7, "7/10", 0.7f, "1 Green Meadow > 2 Sun Desert", 7)]
    [InlineData(10, "COMPLETED", 1f, "2 Sun Desert > 3 Snowfield", 10)]
    [InlineData(20, "COMPLETED", 1f, "3 Snowfield > 4 Coming Soon", 20)]
    [InlineData(21, "1/10", 0.1f, "3 Snowfield > 4 Coming Soon", 21)]
    [InlineData(0, "0/10", 0f, "1 Green Meadow > 2 Sun Desert", 1)]
    public void The_progress_panel_counts_the_levels_of_the_zone_and_shows_the_highest_levels_picture(int highest, string progress, float fill, string zones, int picture)
    {
        using var game = StartAt(highest);
        game.TapUi("MapButton");
        game.Host.RunSeconds(0.3f);
        var panel = game.Scene.FindFirst<UnlockedTurretController>()!;
        Assert.Equal(progress, panel.Progress!.Text);
        Assert.Equal(fill, panel.Slider!.FillAmount, 4);
        Assert.Equal(zones, $"{panel.Map1ID!.Text} {panel.Map1Name!.Text} > {panel.Map2ID!.Text} {panel.Map2Name!.Text}");

        // The same picture as the level's turret store row (a level below the first shows the first's).
        Assert.Equal("turret.level." + picture, panel.Picture!.Icon);
    }

    [Fact]
    public void The_hud_takes_no_press_while_a_screen_change_is_under_way_so_the_camera_comes_back()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 12));
        // Remembered as the height to return to; a map opened during the store's change could
        // leave the camera elsewhere.
        var camY = game.Scene.MainCamera!.Transform.Position.Y;
        game.GM.OpenEquipmentStore();
        game.Host.RunSeconds(0.3f);
        game.TapUi("MapButton");
        // Both ways into the map, button and key, are tried 0.3 seconds into the store's opening,
        // and neither may take effect.
        game.Host.KeyPress(GameKey.M);
        game.Host.RunSeconds(1f);
        Assert.Equal(MainScreen.EquipmentStore, game.GM.MainState.Screen());

        game.GM.CloseEquipmentStore();
        game.Host.RunSeconds(1.2f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(camY, game.Scene.MainCamera.Transform.Position.Y, 3);
        Assert.True(game.GM.StartGame);

        // And the map's own fade: the equipment control waits for it.
        game.TapUi("MapButton");
        // No frame runs between the two taps, so this one lands while the map's change has only
        // begun.
        game.TapUi("EquipmentButton");
        game.Host.RunSeconds(1f);
        Assert.Equal(MainScreen.Map, game.GM.MainState.Screen());
        Assert.False(game.GM.EquipmentStoreOpen);
    }
}
