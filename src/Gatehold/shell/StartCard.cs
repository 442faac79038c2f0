using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>
/// The card a player's session opens under once the tutorial is over: the board stands paused behind it,
/// the card tells the day and the castle's health, and PLAY starts play. So a relaunch in the middle of a
/// boss never drops the player at the gate with the boss already striking.
/// </summary>
public sealed class StartCard : Component, IStartCard
{
    public GameObject? Root;
    public UiText? DayText;
    public UiText? CastleText;
    public UiButton? PlayButton;

    public bool IsOpen => Root is { ActiveSelf: true };

    GameObject? IOverlayCard.Root => Root;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Scene.Services.Add<IStartCard>(this);
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Scene.Services.Remove<IStartCard>(this);
    }

    /// <summary>Opens the card when this run asks for one and the tutorial is over.</summary>
    public void OpenIfAsked()
    {
        if (Scene.Context.StartCard && GetService<PlayerPreferences>()?.GetTutorial() == 1)
        {
            Open();
        }
    }

    public void Open()
    {
        var gm = GetService<GameManager>();
        if (IsOpen || Root == null || gm == null)
        {
            return;
        }

        var prefs = GetService<PlayerPreferences>();
        if (DayText != null && prefs != null)
        {
            DayText.Text = this.Tr("hud.day") + prefs.GetWave().ToString(CultureInfo.InvariantCulture);
        }

        if (CastleText != null)
        {
            CastleText.Text = Scene.Context.Texts.Format("start.castle", HudView.CastlePercent(gm.CastleShare).ToString(CultureInfo.InvariantCulture));
        }

        gm.Hold(PauseReason.StartCard);
        Root.SetActive(true);
    }

    /// <summary>PLAY: the card goes and play runs, unless something else holds it.</summary>
    public void Play()
    {
        if (!IsOpen)
        {
            return;
        }

        Root!.SetActive(false);
        GetService<GameManager>()?.Release(PauseReason.StartCard);
    }

    /// <summary>The card's canvas: over the panels, under the pause menu.</summary>
    public static void Build(PanelKit kit)
    {
        var canvas = kit.Scene.Create<UiCanvas>("StartCanvas");
        canvas.SortOrder = 19;
        var card = canvas.GameObject.AddComponent<StartCard>();
        var screen = Ui.Rect(canvas.Transform, "StartCard").Stretch();
        var panel = screen.GameObject.AddComponent<Panel>();
        var body = Card(screen.Transform, "GATEHOLD", new Vector2(820f, 600f), raise: 330f, dim: 0.3f);
        body.Body.Padding = 20f;
        body.Body.Spacing = 20f;
        card.DayText = Line(body.Body.Transform, "StartDay", "Day 1", 64f);
        card.CastleText = Line(body.Body.Transform, "StartCastle", "Castle 100%", 48f);
        card.PlayButton = Words.Local(Button(body.Foot.Transform, "PlayButton", "PLAY", Green, new Vector2(420f, 140f)), "start.play");
        body.Arrange();
        card.PlayButton.OnClick.AddListener(card.Play);
        card.Root = screen.GameObject;
        panel.MainControl = card.PlayButton;
        screen.GameObject.SetActive(false);
    }
}
