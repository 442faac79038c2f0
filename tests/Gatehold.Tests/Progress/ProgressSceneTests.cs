/*
 * Runs the progress counters inside a started host, where screens, frames and game time take part.
 * Build makes a small scene with the preferences, a game manager, a screen switcher and a HUD, and
 * StartHost opens it over a data directory of the test's own. Tests write a starting state into
 * the host's store, call a setter, let frames or seconds pass, and check which screen is open. The
 * directory outlives a host, so a second one can read what the first saved.
 */
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Ui;
using Gatehold.Progress;

namespace Gatehold.Tests.Progress;

/// <summary>The counters in a small game scene with a game manager and its main screens, over the real store.</summary>
public sealed class ProgressSceneTests : IDisposable
{
    private const string SceneName = "ProgressTestScene";
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-scene-").FullName;

    private static readonly SceneCatalog Scenes = GameScenes.Catalog().Register(SceneName, Build);

    /// <summary>
    /// The store must be closed before its directory goes. The tests' using declarations see to
    /// that, since the host is disposed when the test method ends and xUnit calls this afterwards.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static void Build(Scene scene)
    {
        scene.Create<PlayerPreferences>("PlayerPreferences");
        var gm = scene.Create<GameManager>("Gamemanager");
        var screens = scene.CreateObject("MainState");
        for (var i = 0; i < 12; i++)
        {
            scene.CreateObject("Screen" + i, screens.Transform);
        }

        gm.MainState = screens.AddComponent<ScreenSwitcher>();
        // Starts as true so that the level-up test can see it turn false.
        gm.StartGame = true;
        var hud = scene.CreateObject("Hud").AddComponent<HudView>();
        hud.WaveText = hud.GameObject.AddComponent<UiText>();
        gm.Hud = hud;
    }

    private GameHost StartHost() => GameHost.Start(new HostOptions { Scenes = Scenes, Scene = SceneName, DataDir = dir });

    [Fact]
    public void Clearing_step_ten_ends_the_day_and_the_victory_screen_follows_after_two_and_a_half_unpaused_seconds()
    {
        using var host = StartHost();
        var prefs = host.GetService<PlayerPreferences>()!;
        var gm = host.GetService<GameManager>()!;
        // Seeded after the start and straight into the store, so nothing reacts until SetStep is
        // called.
        host.Context.Prefs.SetInt("WAVE", 2);
        host.Context.Prefs.SetFloat("STEP", 9f);

        prefs.SetStep();
        Assert.Equal(10f, prefs.GetStep());
        Assert.Equal(2, prefs.GetWave());

        // Step 10 is the day's last. Clearing it gives step 1 of day 3, raises the highest day
        // from its default 1 to 3 and adds 2 diamonds to the starting 20.
        prefs.SetStep();
        Assert.Equal(1f, prefs.GetStep());
        Assert.Equal(3, prefs.GetWave());
        Assert.Equal(3, prefs.GetMaxWave());
        Assert.Equal(22f, prefs.GetTotalDiamond());
        Assert.Equal("Day 3", gm.Hud!.WaveText!.Text);

        // Only running time counts towards the 2.5 seconds: 2 + 0.4 = 2.4 is too early and 0.2
        // more passes it. Had the 5 paused seconds counted, the screen would open before the
        // resume.
        host.RunSeconds(2f);
        gm.PauseGame();
        host.RunSeconds(5f);
        Assert.Equal(MainScreen.Main, gm.MainState!.Screen());
        gm.ResumeGame();
        host.RunSeconds(0.4f);
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        host.RunSeconds(0.2f);
        Assert.Equal(MainScreen.Victory, gm.MainState.Screen());
        Assert.Equal(0, host.Exceptions);
    }

    [Fact]
    public void Day_six_opens_the_rate_us_screen_once()
    {
        using var host = StartHost();
        var prefs = host.GetService<PlayerPreferences>()!;
        var main = host.GetService<GameManager>()!.MainState!;
        host.Context.Prefs.SetInt("WAVE", 5);
        host.Context.Prefs.SetFloat("STEP", 10f);

        // It comes in the next frame, after the panels of the day's last kill.
        prefs.SetStep();
        host.Step();
        Assert.Equal(MainScreen.RateUs, main.Screen());
        Assert.Equal(1, prefs.GetRateUS());
        Assert.Equal(6, prefs.GetWave());

        // Back three days, to day 5 again, and over to day 6: nothing opens this time.
        main.SwitchTo(MainScreen.Main);
        // The day goes 6, 3, 4, 5, so the next cleared step 10 reaches day 6 a second time, now
        // with the rate-us flag already stored.
        prefs.ResetStep();
        prefs.SetWave(3);
        prefs.SetWave();
        prefs.SetWave();
        Assert.Equal(5, prefs.GetWave());
        host.Context.Prefs.SetFloat("STEP", 10f);
        prefs.SetStep();
        host.Step();
        Assert.Equal(6, prefs.GetWave());
        Assert.Equal(MainScreen.Main, main.Screen());
        Assert.Equal(6, prefs.GetMaxWave());
    }

    [Fact]
    public void Experience_reaching_the_need_opens_the_level_up_panel_and_pauses()
    {
        using var host = StartHost();
        var prefs = host.GetService<PlayerPreferences>()!;
        var gm = host.GetService<GameManager>()!;
        prefs.SetTutorial();
        host.Context.Prefs.SetFloat("EXP", 39f);

        // Reaches the need of 40 at level 1. The panel, the new level and the stopped time scale
        // are all in place when the call returns, with no frame run in between.
        prefs.SetExp(1);
        Assert.Equal(MainScreen.LevelUp, gm.MainState!.Screen());
        Assert.Equal(2, prefs.GetLevel());
        Assert.Equal(0f, prefs.GetExp());
        Assert.Equal(0f, host.Scene.Time.TimeScale);
        Assert.False(gm.StartGame);
    }

    [Fact]
    public void Progress_outlives_the_run()
    {
        // The block disposes the first host before the second opens the same directory, so the
        // values below can come only from the disk.
        using (var host = StartHost())
        {
            var prefs = host.GetService<PlayerPreferences>()!;
            prefs.SetTotalCoin(-470f);
            prefs.SetWeaponDamageRate();
            prefs.SetLevel();
            prefs.Save(new TurretData { Slotses = [new Slots { SlotId = 0, TurretId = 4 }] });
        }

        Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
        using var again = StartHost();
        var p = again.GetService<PlayerPreferences>()!;
        Assert.Equal(1030f, p.GetTotalCoin());
        Assert.Equal(1.1f, p.GetWeaponDamageRate());
        Assert.Equal(2, p.GetLevel());
        Assert.Equal(4, p.Load()!.Slotses[0].TurretId);
    }
}
