using Gatehold.SceneSetup;
using static Gatehold.SceneSetup.Build;
using static Gatehold.SceneSetup.Style;

namespace Gatehold.Flow;

/// <summary>
/// The HUD's Rage button (a ring that fills with the charge and drains during the mode, glowing when
/// ready), the level-up button (shown while a level-up waits) and the diamond counter's way to the store.
/// </summary>
public static class RewardHud
{
    public static readonly Vector4 RageRed = Rgb(0.95f, 0.28f, 0.12f);

    public static void Build(PanelKit kit, HudView hud)
    {
        var gm = kit.Gm;
        var t = hud.Transform;

        var glow = Ui.Image(t, "rageModeEffectUI", Rgb(1f, 0.75f, 0.2f, 0.55f), ImageShape.Circle);
        glow.Rect!.Place(TopRight, new Vector2(-8f, -338f), new Vector2(234f, 234f), new Vector2(1f, 1f));
        glow.GameObject.AddComponent<GlowPulse>();
        glow.GameObject.SetActive(false);
        gm.rageModeEffectUI = glow.GameObject;

        var back = Ui.Image(t, "RageButton", Rgb(0.12f, 0.1f, 0.12f, 0.85f), ImageShape.Circle);
        back.Rect!.Place(TopRight, new Vector2(-30f, -360f), new Vector2(190f, 190f), new Vector2(1f, 1f));
        var button = back.GameObject.AddComponent<UiButton>();
        button.Interactable = false;
        button.OnClick.AddListener(() => gm.ChangeRageMode(true));
        var fill = Ui.Image(back.Transform, "ragemodeSlider", RageRed, ImageShape.Circle);
        fill.Rect!.Stretch(8f);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var inner = Ui.Image(back.Transform, "RageInner", Rgb(0.18f, 0.12f, 0.12f), ImageShape.Circle);
        inner.Rect!.Stretch(30f);
        Ui.Text(inner.Transform, "Label", "RAGE", 38f, White).Rect!.Stretch();
        gm.RageButton = back.GameObject;
        gm.ragemodeSlider = fill;
        hud.RageButton = button;

        var levelUp = Button(t, "levelUpButton", "LV UP", Green, new Vector2(190f, 100f), 40f);
        levelUp.GetComponent<UiRect>()!.Place(TopRight, new Vector2(-30f, -575f), new Vector2(190f, 100f), new Vector2(1f, 1f));
        levelUp.OnClick.AddListener(gm.LevelUpButton);
        levelUp.GameObject.SetActive(false);
        gm.levelUpButton = levelUp.GameObject;
        hud.LevelUpButton = levelUp;

        // The diamond counter opens the store; a small plus says so.
        var counter = gm.diamond?.Transform.Parent;
        if (counter != null)
        {
            var store = counter.GameObject.AddComponent<UiButton>();
            store.OnClick.AddListener(gm.OpenCoinStore);
            var plus = Ui.Image(counter, "StorePlus", Green, ImageShape.Circle);
            plus.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(48f, 48f));
            Ui.Text(plus.Transform, "Label", "+", 40f, White).Rect!.Stretch();
            hud.CoinStoreButton = store;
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
