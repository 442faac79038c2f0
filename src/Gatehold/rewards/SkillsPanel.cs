/*
 * Fills the skills area of the HUD's bottom panel with one row per entry of a fixed table. Each
 * row gets a SkillItem that holds its rate line, price label and button, and that does the buying.
 * A SkillsController on the same inner object keeps the rows and calls Init on them whenever it is
 * shown, so rates and prices are read then and not at build time.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Rewards;

/// <summary>The skills panel's content in its bottom panel: three rows of icon, name, what the rate does,
/// the rate line and the buy button.</summary>
public static class SkillsPanel
{
    /// <summary>
    /// Array order is display order. Id selects the rate, price and maximum in SkillItem, which
    /// ignores ids other than 1, 2 and 3, so a new entry needs cases there too.
    /// </summary>
    private static readonly (int Id, string Key, string Icon, Vector4 Color)[] Rows =
    [
        (1, "skills.weapon", "crosshair", Rgb(0.85f, 0.35f, 0.3f)),
        (2, "skills.income", "coin", Rgb(0.95f, 0.7f, 0.2f)),
        (3, "skills.turret", "turret0", Rgb(0.35f, 0.55f, 0.85f)),
    ];

    public static void Build(PanelKit kit, HudView _)
    {
        // If the HUD, its skills content or the bottom panel is absent, nothing is built and no
        // controller exists.
        if (kit.Gm.Hud?.SkillsContent?.GetComponent<BottomPanel>()?.Inner is not { } inner)
        {
            return;
        }

        inner.FindChild("Soon")?.SetActive(false);
        var controller = inner.AddComponent<SkillsController>();
        var list = Ui.Column(inner.Transform, "Skills", 14f);
        // Three rows of 160 with two gaps of 14 take 508 of the 510 height, so a fourth row needs
        // a taller column.
        list.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 250f), new Vector2(980f, 510f), new Vector2(0.5f, 0f));
        var rows = new GameObject[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            rows[i] = Row(list.Transform, Rows[i]);
        }

        list.Arrange();
        // Until this assignment the controller holds an empty array, and its Init would refresh
        // nothing.
        controller.Skills = rows;
    }

    private static GameObject Row(Transform parent, (int Id, string Key, string Icon, Vector4 Color) r)
    {
        var back = Ui.Image(parent, $"Skill{r.Id}", Rgb(1f, 1f, 1f, 0.75f));
        back.Rect!.SizeDelta = new Vector2(980f, 160f);
        var icon = Ui.Image(back.Transform, "Icon", r.Color, ImageShape.Circle);
        icon.Icon = r.Icon;
        icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(120f, 120f), new Vector2(0f, 0.5f));
        Words.Local(Ui.Text(back.Transform, "Name", string.Empty, 40f, Ink, TextAlign.Left), r.Key).Rect!
            .Place(new Vector2(0f, 1f), new Vector2(160f, -16f), new Vector2(520f, 48f), new Vector2(0f, 1f));
        // The description's key is derived from the name's: "skills.weapon" gives
        // "skills.weapon.text", so both entries must exist for each row.
        Words.Local(Ui.Text(back.Transform, "What", string.Empty, 28f, Rgb(0.35f, 0.36f, 0.42f), TextAlign.Left), r.Key + ".text").Rect!
            .Place(new Vector2(0f, 1f), new Vector2(160f, -66f), new Vector2(520f, 36f), new Vector2(0f, 1f));
        var rate = Ui.Text(back.Transform, "rate", "1x > 1.1x", 36f, Rgb(0.2f, 0.5f, 0.25f), TextAlign.Left);
        rate.Rect!.Place(new Vector2(0f, 0f), new Vector2(160f, 14f), new Vector2(520f, 46f), new Vector2(0f, 0f));

        var button = Ui.Button(back.Transform, "button", string.Empty, Green, 40f);
        button.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(270f, 120f), new Vector2(1f, 0.5f));
        var coin = CoinIcon(button.Transform);
        coin.Icon = "coin";
        coin.Color = Rgb(1f, 1f, 1f, 1f);
        coin.Shape = ImageShape.Invisible;
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(56f, 56f));
        // The button is created with an empty label, which becomes the price text: SkillItem
        // writes the price there, or "-" at the maximum.
        var money = Ui.LabelOf(button.GameObject)!;
        money.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(190f, 60f), new Vector2(1f, 0.5f));
        money.Align = TextAlign.Center;

        var item = back.GameObject.AddComponent<SkillItem>();
        item.Id = r.Id;
        item.Rate = rate;
        item.ButtonMoney = money;
        item.Button = button;
        // Leaves ButtonClick as the sole listener, so one press buys at most one step.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(item.ButtonClick);
        return back.GameObject;
    }
}
