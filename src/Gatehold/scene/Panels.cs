using Gatehold.Character;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Map;
using Gatehold.Rewards;
using Gatehold.Shell;
using Gatehold.Tutorial;

namespace Gatehold.SceneSetup;

/// <summary>
/// Every screen of the two switchers, by the builder that makes it. A new panel is its builder (in the
/// folder of the component that drives it) and one line here; a main screen without a builder yet gets
/// a "coming soon" card.
/// </summary>
internal static class Panels
{
    public static readonly Dictionary<MainScreen, PanelBuilder> Main = new()
    {
        [MainScreen.Main] = MainHud.Build,
        [MainScreen.GameOver] = GameOverPanel.Build,
        [MainScreen.DailyReward] = DailyRewardPanel.Build,
        [MainScreen.TurretUpgrade] = TurretUpgradePanel.Build,
        [MainScreen.UnlockedDrop] = UnlockedDropPanel.Build,
        [MainScreen.LevelUp] = LevelUpPanel.Build,
        [MainScreen.RateUs] = RateUsPanel.Build,
        [MainScreen.TimedReward] = TimedRewardPanel.Build,
        [MainScreen.Victory] = VictoryPanel.Build,
        [MainScreen.CoinStore] = CoinStorePanel.Build,
        [MainScreen.Map] = MapPanel.Build,
        [MainScreen.EquipmentStore] = EquipmentStorePanel.Build,
    };

    /// <summary>Controls that subsystems add to the HUD, built after the HUD itself, in this order.</summary>
    public static readonly HudPartBuilder[] HudParts =
    [
        RewardHud.Build,
        TurretStorePanel.Build,
        SkillsPanel.Build,
        MapPanel.BuildHudControl,
        ShellHud.Build,
        EquipmentStorePanel.BuildHudControl,
    ];

    /// <summary>The tutorial's steps, in the order of their positions.</summary>
    public static readonly PanelBuilder[] Tutorial =
    [
        .. TutorialSteps.All,
    ];

    /// <summary>Canvases over everything, outside the switchers (the pause menu).</summary>
    public static readonly PanelBuilder[] Overlays =
    [
        StartCard.Build,
        PauseMenu.Build,
    ];

    /// <summary>Builds the screens of both switchers in index order, each builder adding exactly one.</summary>
    public static void BuildAll(PanelKit kit)
    {
        foreach (var screen in Enum.GetValues<MainScreen>())
        {
            var before = kit.Main.ChildCount;
            if (Main.TryGetValue(screen, out var build))
            {
                build(kit);
            }
            else
            {
                ComingSoonPanel.Build(kit, screen);
            }

            Expect(kit.Main, before, screen.ToString());
            if (screen == MainScreen.Main)
            {
                var hud = kit.Main.GetChild(before).GameObject.GetComponent<HudView>()
                    ?? throw new InvalidOperationException("the main screen has no HUD view");
                foreach (var part in HudParts)
                {
                    part(kit, hud);
                }

                hud.AddBlocker();
            }
        }

        foreach (var build in Tutorial)
        {
            var before = kit.Steps.ChildCount;
            build(kit);
            Expect(kit.Steps, before, build.Method.DeclaringType?.Name ?? "a tutorial step");
        }

        foreach (var build in Overlays)
        {
            build(kit);
        }
    }

    private static void Expect(Transform switcher, int before, string what)
    {
        if (switcher.ChildCount != before + 1)
        {
            throw new InvalidOperationException($"the builder of {what} must add one screen, it added {switcher.ChildCount - before}");
        }
    }
}
