using Gatehold.Flow;
using static Gatehold.SceneSetup.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// The look every panel shares: colours, the card with its title, buttons, reward lines and the coin and
/// diamond icons. Panels are built from these, so a change of look is made here once.
/// </summary>
public static class Style
{
    public static readonly Vector4 HudPanel = Rgb(0.1f, 0.12f, 0.18f, 0.78f);
    public static readonly Vector4 Gold = Rgb(1f, 0.82f, 0.25f);
    public static readonly Vector4 Ink = Rgb(0.16f, 0.17f, 0.22f);
    public static readonly Vector4 Cream = Rgb(0.98f, 0.95f, 0.88f);
    public static readonly Vector4 White = Rgb(1f, 1f, 1f);
    public static readonly Vector4 Green = Rgb(0.3f, 0.72f, 0.35f);
    public static readonly Vector4 Blue = Rgb(0.3f, 0.55f, 0.85f);
    public static readonly Vector4 Red = Rgb(0.85f, 0.3f, 0.25f);
    public static readonly Vector4 Diamond = Rgb(0.4f, 0.85f, 1f);
    public static readonly Vector4 Dimmer = Rgb(0f, 0f, 0f, 0.55f);

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public const float TitleSize = 64f;
    public const float BodySize = 44f;
    public const float ButtonSize = 52f;

    /// <summary>A screen of the main switcher: a full-size child that knows its key.</summary>
    public static Panel Screen(Transform parent, MainScreen screen, string name, bool pauses)
    {
        var rect = Ui.Rect(parent, $"Screen{(int)screen} {name}").Stretch();
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.Screen = screen;
        panel.Pauses = pauses;
        return panel;
    }

    /// <summary>
    /// The scene dimmed behind a cream card with a title; the card's content goes in its column (from
    /// the top down, under the title) and its buttons in its foot (from the bottom up).
    /// </summary>
    public static Card Card(Transform screen, string title, Vector2 size, float raise = 120f, float dim = 0.55f)
    {
        var back = Ui.Image(screen, "Dim", Rgb(0f, 0f, 0f, dim), ImageShape.Rectangle);
        back.Rect!.Stretch();
        back.BlocksPointer = true;
        var card = Ui.Image(screen, "Card", Cream);
        card.Rect!.Place(Center, new Vector2(0f, raise), size);
        var heading = Ui.Text(card.Transform, "Title", title, TitleSize, Ink);
        heading.Rect!.Place(Top, new Vector2(0f, -80f), new Vector2(size.X - 60f, 90f));
        var body = Ui.Column(card.Transform, "Body", 20f);
        body.GetComponent<UiRect>()!.Stretch().SizeDelta = new Vector2(-60f, -170f);
        body.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -85f);
        var foot = Ui.Column(card.Transform, "Foot", 30f);
        foot.Justify = StackAlign.End;
        foot.Padding = 40f;
        foot.GetComponent<UiRect>()!.Stretch();
        return new Card(card, heading, body, foot);
    }

    /// <summary>A rounded button with a centred label, sized for a card.</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector4 color, Vector2? size = null, float fontSize = ButtonSize)
    {
        var b = Ui.Button(parent, name, label, color, fontSize);
        b.GetComponent<UiRect>()!.SizeDelta = size ?? new Vector2(420f, 140f);
        return b;
    }

    /// <summary>A line of body text.</summary>
    public static UiText Line(Transform parent, string name, string text, float size = BodySize, Vector4? color = null, float width = 800f)
    {
        var t = Ui.Text(parent, name, text, size, color ?? Ink);
        t.Rect!.SizeDelta = new Vector2(width, size * 1.4f);
        return t;
    }

    /// <summary>An icon and an amount side by side (a reward, a price); returns the amount's text.</summary>
    public static UiText RewardLine(Transform parent, string name, Func<Transform, UiImage> icon, string amount, float size = 56f)
    {
        var row = Ui.Row(parent, name, 16f);
        row.Justify = StackAlign.Center;
        row.GetComponent<UiRect>()!.SizeDelta = new Vector2(800f, size * 1.5f);
        var i = icon(row.Transform);
        i.Rect!.SizeDelta = new Vector2(size, size);
        var t = Ui.Text(row.Transform, "Amount", amount, size, Ink, TextAlign.Left);
        t.Rect!.SizeDelta = new Vector2(500f, size * 1.4f);
        row.Arrange();
        return t;
    }

    public static UiImage CoinIcon(Transform parent) => Ui.Image(parent, "CoinIcon", Gold, ImageShape.Circle);

    public static UiImage DiamondIcon(Transform parent) => Ui.Image(parent, "DiamondIcon", Diamond, ImageShape.Circle);
}

/// <summary>The parts of a card that its panel fills.</summary>
public sealed record Card(UiImage Image, UiText Title, UiStack Body, UiStack Foot)
{
    public UiRect Rect => Image.Rect!;

    /// <summary>Lays out the body and the foot once their children are made.</summary>
    public void Arrange()
    {
        Body.Arrange();
        Foot.Arrange();
    }
}
