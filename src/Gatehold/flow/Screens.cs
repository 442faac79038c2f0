namespace Gatehold.Flow;

/// <summary>The screens of <c>MainState</c>; each value is the switcher's child index.</summary>
public enum MainScreen
{
    Main = 0,
    GameOver = 1,
    DailyReward = 2,
    TurretUpgrade = 3,
    UnlockedDrop = 4,
    LevelUp = 5,
    RateUs = 6,
    TimedReward = 7,
    Victory = 8,
    CoinStore = 9,
    Map = 10,
    EquipmentStore = 11,
}

/// <summary>
/// The positions of <c>TutorialState</c> (a step's id is its position + 1). The player's actions move the
/// buy, merge and place steps on; the others have a continue control.
/// </summary>
public enum TutorialStage
{
    None = -1,
    Welcome = 0,
    Board = 1,
    BuyFirst = 2,
    BuySecond = 3,
    MergeHint = 4,
    Merge = 5,
    Merging = 6,
    PlaceHint = 7,
    Place = 8,
    Shoot = 9,
    Finish = 10,
}

/// <summary>Switching and reading the two switchers by name instead of by number.</summary>
public static class ScreenSwitcherNames
{
    public static void SwitchTo(this ScreenSwitcher? switcher, MainScreen screen) => switcher?.SwitchTo((int)screen);

    public static MainScreen Screen(this ScreenSwitcher? switcher) => (MainScreen)(switcher?.CurrentIndex ?? -1);

    public static bool Shows(this ScreenSwitcher? switcher, MainScreen screen) => switcher?.CurrentIndex == (int)screen;

    public static TutorialStage Stage(this ScreenSwitcher? switcher) => (TutorialStage)(switcher?.CurrentIndex ?? -1);
}
