using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>
/// The player's pause menu (Esc or P): it stops everything, as a panel does, over whatever is shown.
/// Resuming gives back only its own hold, so a panel under it stays paused.
/// </summary>
public sealed class PauseMenu : Component, IFocusLossPause, IPauseCard
{
    public GameObject? Root;
    public UiButton? ResumeButton;
    public UiButton? RestartButton;
    public UiButton? QuitButton;
    public UiButton? SettingsButton;
    public SettingsCard? Settings;

    /// <summary>The key list's rows (keys, what they do): the keyboard's, or the pad's while the pad plays.</summary>
    public (UiText Keys, UiText What)[] KeyRows = [];

    private void ShowKeyList()
    {
        var help = Scene.Keys.LastDevice == InputDevice.Pad ? Shortcuts.PadHelp : Shortcuts.Help;
        for (var i = 0; i < KeyRows.Length; i++)
        {
            var (keys, what) = KeyRows[i];
            var shown = i < help.Length;
            keys.Transform.Parent!.GameObject.SetActive(shown);
            if (shown)
            {
                keys.Text = this.Tr(help[i].Keys);
                what.Text = this.Tr(help[i].What);
            }
        }
    }

    public bool IsOpen => Root is { ActiveSelf: true };

    // The menu's topmost open layer: the keys page over the settings over the menu's own card.
    GameObject? IOverlayCard.Root => Settings is { IsOpen: true } settings
        ? settings.KeysPage is { IsOpen: true } keys ? keys.Root : settings.Root
        : Root;

    /// <summary>The day can start over only from plain play: no panel, presentation or camera move under the
    /// menu, and not while a won day waits for its victory panel (the next day has not begun).</summary>
    public bool CanRestart =>
        Scene.Pause.HoldsOnly(PauseReason.Menu)
        && GetService<GameManager>() is { } gm && gm.MainState.Shows(MainScreen.Main) && !gm.Rules.VictoryPending
        && gm.Preferences != null && gm.Tutorial.MayUseEverything;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Scene.Services.Add<IFocusLossPause>(this);
        Scene.Services.Add<IPauseCard>(this);
        Scene.Context.Texts.Changed += ShowKeyList;
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Scene.Services.Remove<IFocusLossPause>(this);
        Scene.Services.Remove<IPauseCard>(this);
        Scene.Context.Texts.Changed -= ShowKeyList;
    }

    /// <summary>The window went to the back: the menu opens, as a player stepping away expects.</summary>
    public void FocusLost() => Open();

    public void Open()
    {
        if (IsOpen || Root == null)
        {
            return;
        }

        GetService<GameManager>()?.Hold(PauseReason.Menu);
        ShowKeyList();
        Root.SetActive(true);
        if (RestartButton != null)
        {
            RestartButton.Interactable = CanRestart;
        }
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        Settings?.Close();
        Root!.SetActive(false);
        GetService<GameManager>()?.Release(PauseReason.Menu);
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Resume();
        }
        else
        {
            Open();
        }
    }

    /// <summary>The same day again from its first step, the castle whole.</summary>
    public void RestartDay()
    {
        if (!IsOpen || !CanRestart)
        {
            return;
        }

        Resume();
        GetService<PlayerPreferences>()?.ResetStep();
        GetService<GameManager>()?.ResetGame();
    }

    public void Quit() => Scene.Context.RequestQuit();

    /// <summary>The menu's canvas, above the panels and the tutorial, and the keyboard's shortcuts.</summary>
    public static void Build(PanelKit kit)
    {
        var canvas = kit.Scene.Create<UiCanvas>("PauseCanvas");
        canvas.SortOrder = 20;
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        canvas.GameObject.AddComponent<Shortcuts>();
        PanelFocus.Build(kit.Scene, "focus.keys", "focus.pad");
        var screen = Ui.Rect(canvas.Transform, "PauseMenu").Stretch();
        var panel = screen.GameObject.AddComponent<Panel>();
        var card = Card(screen.Transform, "PAUSED", new Vector2(880f, 1320f), raise: 0f, dim: 0.6f);
        Words.Local(card.Title, "pause.title");
        card.Body.Padding = 10f;
        card.Body.Spacing = 14f;
        menu.ResumeButton = Button(card.Body.Transform, "ResumeButton", "RESUME", Green, new Vector2(560f, 110f));
        Words.Local(menu.ResumeButton, "pause.resume");
        menu.SettingsButton = Button(card.Body.Transform, "SettingsButton", "SETTINGS", Blue, new Vector2(560f, 110f));
        Words.Local(menu.SettingsButton, "pause.settings");
        menu.RestartButton = Button(card.Body.Transform, "RestartButton", "RESTART DAY", Blue, new Vector2(560f, 110f));
        Words.Local(menu.RestartButton, "pause.restart");
        menu.QuitButton = Button(card.Body.Transform, "QuitButton", "QUIT", Red, new Vector2(560f, 110f));
        Words.Local(menu.QuitButton, "pause.quit");
        var keysTitle = Line(card.Body.Transform, "KeysTitle", "Keys", 44f);
        keysTitle.Rect!.SizeDelta = new Vector2(800f, 70f);
        Words.Local(keysTitle, "pause.keys");
        var rows = new List<(UiText, UiText)>();
        for (var i = 0; i < Shortcuts.Help.Length; i++)
        {
            var (keys, what) = Shortcuts.Help[i];
            var row = Ui.Row(card.Body.Transform, "KeyRow" + i, 20f);
            row.GetComponent<UiRect>()!.SizeDelta = new Vector2(760f, 44f);
            var k = Words.Fitted(Ui.Text(row.Transform, "Keys", kit.Scene.Context.Texts[keys], 34f, Rgb(0.45f, 0.3f, 0.1f), TextAlign.Left));
            k.Rect!.SizeDelta = new Vector2(260f, 48f);
            var w = Words.Fitted(Ui.Text(row.Transform, "What", kit.Scene.Context.Texts[what], 34f, Ink, TextAlign.Left));
            w.Rect!.SizeDelta = new Vector2(480f, 48f);
            row.Arrange();
            rows.Add((k, w));
        }

        menu.KeyRows = rows.ToArray();

        Line(card.Body.Transform, "Version", "Gatehold " + GameVersion.Text, 30f, Rgb(0.45f, 0.3f, 0.1f)).Rect!.SizeDelta = new Vector2(800f, 50f);
        card.Arrange();
        menu.ResumeButton.OnClick.AddListener(menu.Resume);
        menu.RestartButton.OnClick.AddListener(menu.RestartDay);
        menu.QuitButton.OnClick.AddListener(menu.Quit);
        menu.Settings = SettingsCard.Build(screen.Transform, menu);
        menu.SettingsButton.OnClick.AddListener(menu.Settings.Open);
        menu.Root = screen.GameObject;
        panel.MainControl = menu.ResumeButton;
        screen.GameObject.SetActive(false);
    }
}

/// <summary>The keyboard: Esc or P for the pause menu, letters for the HUD's controls, Space or Enter for the panel on top.</summary>
public sealed class Shortcuts : Component
{
    /// <summary>The keys as the pause menu lists them: the keys' and their use's texts in the tables.</summary>
    public static readonly (string Keys, string What)[] Help =
    [
        ("help.pause.keys", "help.pause"),
        ("help.cursor.keys", "help.cursor"),
        ("help.press.keys", "help.press"),
        ("help.fire.keys", "help.fire"),
        ("help.tab.keys", "help.tab"),
        ("help.letters.keys", "help.letters"),
        ("help.rage.keys", "help.rage"),
        ("help.fullscreen.keys", "help.fullscreen"),
    ];

    /// <summary>The gamepad's buttons as the pause menu lists them when the pad plays.</summary>
    public static readonly (string Keys, string What)[] PadHelp =
    [
        ("pad.start.keys", "pad.start"),
        ("pad.move.keys", "pad.move"),
        ("pad.press.keys", "pad.press"),
        ("pad.back.keys", "pad.back"),
        ("pad.fire.keys", "pad.fire"),
        ("pad.buy.keys", "pad.buy"),
    ];

    protected override void OnUpdate()
    {
        var keys = Scene.Keys;
        var gm = GetService<GameManager>();
        var menu = GetService<PauseMenu>();
        if (!keys.Any || gm == null)
        {
            return;
        }

        if ((keys.WasPressed(GameKey.Escape) && GetService<Gatehold.Board.BoardCursor>() is not { TakesEscape: true }) || keys.WasPressed(GameKey.P) || keys.WasPressed(GameKey.PadStart))
        {
            menu?.Toggle();
            return;
        }

        if (keys.WasPressed(GameKey.Space) || keys.WasPressed(GameKey.Enter) || keys.WasPressed(GameKey.PadA))
        {
            var top = Panel.FocusRoot(gm);
            var focus = GetService<PanelFocus>();
            var pick = focus != null && focus.Root == top ? focus.Focused : null;
            (pick ?? top?.GetComponent<Panel>()?.PressableMainControl)?.TryPress();
            return;
        }

        // The HUD's letters wait while play stands (the menu, a screen change under way), as its controls do.
        if (menu is { IsOpen: true } || Scene.Pause.Paused)
        {
            return;
        }

        var hud = GetService<HudView>();
        if (keys.WasPressed(GameKey.B) || keys.WasPressed(GameKey.PadY))
        {
            hud?.BuyButton?.TryPress();
        }
        else if (keys.WasPressed(GameKey.T))
        {
            hud?.StoreButton?.TryPress();
        }
        else if (keys.WasPressed(GameKey.K))
        {
            hud?.SkillsButton?.TryPress();
        }
        else if (keys.WasPressed(GameKey.M))
        {
            hud?.MapButton?.TryPress();
        }
        else if (keys.WasPressed(GameKey.R))
        {
            gm.RageButton?.GetComponent<UiButton>()?.TryPress();
        }
    }
}
