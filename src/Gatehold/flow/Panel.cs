namespace Gatehold.Flow;

/// <summary>
/// A screen of one of the two switchers: which screen it is, the control a player presses to move on
/// (the bot and the keyboard press it too), and whether it stops play while shown.
/// </summary>
public sealed class Panel : Component
{
    /// <summary>The main switcher's screen this is (tutorial steps leave it at <see cref="MainScreen.Main"/>).</summary>
    public MainScreen Screen;

    /// <summary>The tutorial position this is, for steps of <c>TutorialState</c>.</summary>
    public TutorialStage Stage = TutorialStage.None;

    /// <summary>The control that takes the panel's plain way on (collect, continue, close).</summary>
    public UiButton? MainControl;

    /// <summary>Play stops while the panel is shown and runs again when it goes.</summary>
    public bool Pauses;

    /// <summary>The main control when a player could press it now: shown and interactable.</summary>
    public UiButton? PressableMainControl =>
        MainControl is { Interactable: true } b && b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed ? b : null;

    protected override void OnShow()
    {
        if (Pauses)
        {
            GetService<GameManager>()?.PauseGame();
        }
    }

    protected override void OnHide()
    {
        if (Pauses)
        {
            GetService<GameManager>()?.ResumeGame();
        }
    }

    /// <summary>
    /// The panel on top: the pause menu while open, the tutorial's step while one with a continue control
    /// shows, else the main switcher's panel (none on the board). A step the player moves on by acting
    /// (buy, merge, place) leaves the panels under it in reach, such as the new turret's collect.
    /// </summary>
    public static Panel? Current(GameManager gm)
    {
        if (gm.GetService<IPauseCard>() is { IsOpen: true, Root: { } menu })
        {
            return menu.GetComponent<Panel>();
        }

        if (gm.GetService<IStartCard>() is { IsOpen: true, Root: { } start })
        {
            return start.GetComponent<Panel>();
        }

        if (gm.TutorialState?.Current is { ActiveInHierarchy: true } step && step.GetComponent<Panel>() is { MainControl: not null } talk)
        {
            return talk;
        }

        var screen = gm.MainState?.Current;
        return screen != null && gm.MainState!.CurrentIndex != (int)MainScreen.Main ? screen.GetComponent<Panel>() : null;
    }

    /// <summary>
    /// What the keyboard's focus walks: the panel on top, else an open bottom panel (the turret store, the
    /// skills), else none (the board has the keys).
    /// </summary>
    public static GameObject? FocusRoot(GameManager gm)
    {
        if (Current(gm) is { } top)
        {
            return top.GameObject;
        }

        foreach (var bottom in (ReadOnlySpan<GameObject?>)[gm.Hud?.ShopContent, gm.Hud?.SkillsContent])
        {
            if (bottom is { ActiveInHierarchy: true } && bottom.GetComponent<BottomPanel>()?.Inner is { ActiveInHierarchy: true })
            {
                return bottom;
            }
        }

        return null;
    }
}
