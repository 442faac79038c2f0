using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>
/// The shell's HUD controls: three round buttons in the HUD's left column (the daily gift with a dot while
/// it waits, the free chest with its minutes left, rate us).
/// </summary>
public static class ShellHud
{
    public const float Size = 120f;

    public static void Build(PanelKit kit, HudView hud)
    {
        var gm = kit.Gm;
        var t = hud.Transform;
        var column = hud.LeftColumn!;
        hud.DailyButton = Words.Local(Round(column.Transform, "DailyButton", "GIFT", Rgb(0.95f, 0.45f, 0.3f)), "hud.gift");
        hud.DailyButton.OnClick.AddListener(gm.OpenDailyReward);
        var badge = Ui.Image(hud.DailyButton.Transform, "DailyBadge", Rgb(1f, 0.2f, 0.2f), ImageShape.Circle);
        badge.Rect!.Place(TopRight, new Vector2(-10f, -10f), new Vector2(34f, 34f));
        badge.Outline = White;
        badge.GameObject.SetActive(false);
        hud.DailyBadge = badge.GameObject;

        hud.ChestButton = Round(column.Transform, "ChestButton", string.Empty, Rgb(0.3f, 0.6f, 0.4f));
        hud.ChestButton.OnClick.AddListener(gm.OpenTimedReward);
        // The chest's own picture, as on its panel, small; it rattles while the chest is ready.
        var chest = Ui.Image(hud.ChestButton.Transform, "ChestIcon", White, ImageShape.Invisible);
        chest.Icon = "chest.closed";
        chest.Rect!.Place(Center, new Vector2(0f, 16f), new Vector2(88f, 88f));
        var rattle = chest.GameObject.AddComponent<ChestRattle>();
        rattle.Chest = chest.Rect;
        rattle.Period = 2.2f;
        rattle.Swing = 4f;
        hud.ChestTime = Ui.Text(hud.ChestButton.Transform, "ChestTime", string.Empty, 32f, White);
        hud.ChestTime.Rect!.Place(Center, new Vector2(0f, -26f), new Vector2(Size, 40f));

        hud.RateButton = Words.Local(Round(column.Transform, "RateButton", "RATE", Rgb(0.85f, 0.62f, 0.15f)), "hud.rate");
        hud.RateButton.OnClick.AddListener(gm.OpenRateUs);
        column.Arrange();
    }

    private static UiButton Round(Transform parent, string name, string label, Vector4 color)
    {
        var b = Ui.Button(parent, name, label, color, 32f);
        var img = b.GetComponent<UiImage>()!;
        img.Shape = ImageShape.Circle;
        img.Outline = Rgb(1f, 1f, 1f, 0.8f);
        b.GetComponent<UiRect>()!.SizeDelta = new Vector2(Size, Size);
        return b;
    }
}
