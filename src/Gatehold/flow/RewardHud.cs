using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Flow;

/// <summary>
/// The HUD's Rage button (a ring that fills with the charge and drains during the mode, glowing when
/// ready), the level-up button (shown while a level-up waits) and the diamond counter's way to the store.
/// </summary>
public static class RewardHud
{
    /// <summary>The charge ring's colour, bright against the dark red disc.</summary>
    public static readonly Vector4 RageRed = Rgb(1f, 0.45f, 0.1f);

    private static readonly Vector4 RageDisc = Rgb(0.52f, 0.09f, 0.08f);
    private static readonly Vector4 RageTrack = Rgb(0.2f, 0.04f, 0.05f);

    /// <summary>The gap between the Rage control and LV UP under it.</summary>
    private const float RightColumnGap = 25f;

    public static void Build(PanelKit kit, HudView hud)
    {
        var gm = kit.Gm;
        var t = hud.Transform;

        // Down the right edge under the counters: the Rage control, and LV UP while a level-up waits.
        var column = Ui.Column(t, "RightColumn", RightColumnGap);
        column.Align = StackAlign.End;
        column.GetComponent<UiRect>()!.Place(TopRight, new Vector2(-30f, -360f), new Vector2(190f, 700f), new Vector2(1f, 1f));

        // The Rage control's place holds its glow (behind, larger), its disc and the control over the disc.
        var rage = Ui.Rect(column.Transform, "Rage");
        rage.SizeDelta = new Vector2(190f, 190f);
        var glow = Ui.Image(rage.Transform, "rageModeEffectUI", Rgb(1f, 0.8f, 0.22f, 0.8f), ImageShape.Circle);
        // 22 beyond the disc all round, centred on it, so that its pulse swells it evenly about the disc.
        glow.Rect!.Place(Center, Vector2.Zero, new Vector2(234f, 234f));
        glow.GameObject.AddComponent<GlowPulse>();
        glow.GameObject.SetActive(false);
        gm.RageModeEffectUI = glow.GameObject;

        // The disc is drawn apart from the control: a control that cannot be pressed yet is drawn greyed,
        // and the charge must show in its own colours while it fills.
        var disc = Ui.Image(rage.Transform, "RageDisc", RageDisc, ImageShape.Circle);
        disc.Rect!.Stretch();
        disc.Outline = Rgb(1f, 1f, 1f, 0.85f);
        disc.Shadow = 10f;
        Ui.Image(disc.Transform, "RageTrack", RageTrack, ImageShape.Circle).Rect!.Stretch(12f);
        var fill = Ui.Image(disc.Transform, "ragemodeSlider", RageRed, ImageShape.Circle);
        fill.Rect!.Stretch(12f);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var inner = Ui.Image(disc.Transform, "RageInner", RageDisc, ImageShape.Circle);
        inner.Rect!.Stretch(34f);
        inner.Outline = Ink;
        var flame = Icon(inner.Transform, "RageIcon", "flame");
        flame.Rect!.Place(Center, new Vector2(0f, 14f), new Vector2(74f, 74f));
        var label = Words.Local(Ui.Text(inner.Transform, "Label", "RAGE", 30f, White), "hud.rage");
        label.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(120f, 36f));

        var back = Ui.Image(rage.Transform, "RageButton", Rgb(1f, 1f, 1f, 0f), ImageShape.Invisible);
        back.Rect!.Stretch();
        var button = back.GameObject.AddComponent<UiButton>();
        button.Interactable = false;
        button.OnClick.AddListener(() => gm.ChangeRageMode(true));
        var look = back.GameObject.AddComponent<RageButtonLook>();
        look.Button = button;
        look.Flame = flame;
        look.Label = label;
        gm.RageButton = back.GameObject;
        hud.RageModeSlider = fill;
        hud.RageButton = button;

        var levelUp = Words.Local(Button(column.Transform, "levelUpButton", "LV UP", Green, new Vector2(190f, 100f), 40f), "hud.lvup");
        levelUp.OnClick.AddListener(gm.LevelUpButtonClick);

        // LV UP is last: hiding it moves nothing above it, so the column is arranged once, with it shown.
        column.Arrange();
        levelUp.GameObject.SetActive(false);
        gm.LevelUpButton = levelUp.GameObject;
        hud.LevelUpButton = levelUp;

        // The diamond counter opens the store; a small plus says so.
        var counter = hud.Diamond?.Transform.Parent;
        if (counter != null)
        {
            var store = counter.GameObject.AddComponent<UiButton>();
            store.OnClick.AddListener(gm.OpenCoinStore);
            var plus = Ui.Image(counter, "StorePlus", Green, ImageShape.Circle);
            plus.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(48f, 48f));
            Ui.Text(plus.Transform, "Label", "+", 40f, White).Rect!.Stretch();

            // The plus hangs over the counter's edge: it takes the press itself, all of it where it is drawn.
            hud.CoinStorePlus = plus.GameObject.AddComponent<UiButton>();
            hud.CoinStorePlus.OnClick.AddListener(gm.OpenCoinStore);
            hud.CoinStoreButton = store;
        }
    }
}

/// <summary>The Rage control's flame and label: dull while the charge fills, bright once it can be pressed.</summary>
public sealed class RageButtonLook : Component
{
    private static readonly Vector4 Dull = new(1f, 1f, 1f, 0.55f);
    private static readonly Vector4 DullText = new(1f, 0.82f, 0.75f, 0.8f);

    public UiButton? Button;
    public UiImage? Flame;
    public UiText? Label;

    // "30s" .. "0s", made once: the countdown writes no string.
    private static readonly string[] SecondsLeft = MakeSeconds();
    private GameManager? gm;
    private int shownSeconds = -1;

    private static string[] MakeSeconds()
    {
        var texts = new string[100];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        }

        return texts;
    }

    /// <summary>While the mode runs the label counts its seconds down (the ring drains with them); else it reads RAGE.</summary>
    public string Shown => Label?.Text ?? string.Empty;

    protected override void OnUpdate()
    {
        gm ??= GetService<GameManager>();
        var seconds = gm is { RageMode: true } ? Math.Clamp((int)MathF.Ceiling(gm.RageTimeLeft), 0, SecondsLeft.Length - 1) : -1;
        if (seconds != shownSeconds && Label != null)
        {
            shownSeconds = seconds;
            Label.Text = seconds < 0 ? "RAGE" : SecondsLeft[seconds];
        }

        var ready = Button is { Interactable: true };
        if (Flame != null)
        {
            Flame.Color = ready ? Style.White : Dull;
        }

        if (Label != null)
        {
            Label.Color = ready || seconds >= 0 ? Style.White : DullText;
        }
    }
}

/// <summary>A gentle swell of a glow while it is shown, on real time.</summary>
public sealed class GlowPulse : Component
{
    protected override void OnShow()
    {
        Transform.TweenKill();
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(1.1f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    protected override void OnHide()
    {
        Transform.TweenKill();
        Transform.LocalScale = Vector3.One;
    }
}
