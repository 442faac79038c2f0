using static Gatehold.Kit.Build;

namespace Gatehold.Kit;

/// <summary>
/// The look every panel shares: colours, the card with its title, buttons, reward lines and the coin and
/// diamond icons. Panels are built from these, so a change of look is made here once.
/// </summary>
public static class Style
{
    public static readonly Vector4 HudPanel = Rgb(0.1f, 0.12f, 0.18f, 0.78f);
    public static readonly Vector4 Gold = Hex(0xFFC83D);
    public static readonly Vector4 Ink = Hex(0x2B2D42);
    public static readonly Vector4 Cream = Hex(0xFFF7E8);
    public static readonly Vector4 White = Rgb(1f, 1f, 1f);
    public static readonly Vector4 Green = Hex(0x39B54A);
    public static readonly Vector4 Blue = Hex(0x2D8CFF);
    public static readonly Vector4 Red = Hex(0xE84855);
    public static readonly Vector4 Diamond = Hex(0x3FD0F5);
    public static readonly Vector4 Dimmer = Rgb(0f, 0f, 0f, 0.55f);

    /// <summary>The title ribbon of a card unless its builder picks another.</summary>
    public static readonly Vector4 Ribbon = Hex(0xF08A24);

    /// <summary>Canvas units a card's shadow falls below it.</summary>
    public const float CardShadow = 14f;

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The HUD's band at the top of the view, in canvas units (1920 high): the world fades into
    /// haze above its lower edge, so nothing of the world is ever seen under it.</summary>
    public const float HudBandBottom = 340f;

    public const float TitleSize = 64f;
    public const float BodySize = 44f;
    public const float ButtonSize = 52f;

    /// <summary>
    /// The scene dimmed behind a cream card with a title on a ribbon across its top; the card's content goes
    /// in its column (from the top down, under the title) and its buttons in its foot (from the bottom up).
    /// The card pops in each time it is shown.
    /// </summary>
    public static Card Card(Transform screen, string title, Vector2 size, float raise = 120f, float dim = 0.55f, Vector4? ribbon = null)
    {
        var back = Ui.Image(screen, "Dim", Rgb(0f, 0f, 0f, dim), ImageShape.Rectangle);
        back.Rect!.Stretch();
        back.BlocksPointer = true;
        var card = Ui.Image(screen, "Card", Cream);
        card.Rect!.Place(Center, new Vector2(0f, raise), size);
        card.Outline = Ink;
        card.Shadow = CardShadow;
        card.GameObject.AddComponent<PopIn>();
        var band = Ui.Image(card.Transform, "Ribbon", ribbon ?? Ribbon, ImageShape.Ribbon);
        band.Rect!.Place(Top, new Vector2(0f, 20f), new Vector2(size.X + 90f, 150f), new Vector2(0.5f, 1f));
        band.Enabled = title.Length > 0;
        var heading = Ui.Text(band.Transform, "Title", title, TitleSize, White);
        heading.Rect!.Stretch().SizeDelta = new Vector2(-190f, -30f);
        heading.Rect.AnchoredPosition = new Vector2(0f, 14f);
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

    /// <summary>An icon and an amount side by side (a reward, a price), centred together; returns the amount's
    /// text. The pair stays centred when the amount changes.</summary>
    public static UiText RewardLine(Transform parent, string name, Func<Transform, UiImage> icon, string amount, float size = 56f)
    {
        var row = Ui.Row(parent, name, 16f);
        row.Justify = StackAlign.Center;
        row.GetComponent<UiRect>()!.SizeDelta = new Vector2(800f, size * 1.5f);
        var i = icon(row.Transform);
        i.Rect!.SizeDelta = new Vector2(size * 1.1f, size * 1.1f);
        var t = Ui.Text(row.Transform, "Amount", amount, size, Ink, TextAlign.Left);
        t.Rect!.SizeDelta = new Vector2(500f, size * 1.4f);
        var fit = row.GameObject.AddComponent<RewardLineFit>();
        fit.Row = row;
        fit.Amount = t;
        fit.Fit();
        return t;
    }

    /// <summary>A drawn coin (its picture is the window's; the element only places it).</summary>
    public static UiImage CoinIcon(Transform parent) => Icon(parent, "CoinIcon", "coin");

    public static UiImage DiamondIcon(Transform parent) => Icon(parent, "DiamondIcon", "diamond");

    public static UiImage StarIcon(Transform parent) => Icon(parent, "StarIcon", "star");

    public static UiImage PlayIcon(Transform parent) => Icon(parent, "PlayIcon", "play", White);

    /// <summary>The mark of a control that shows an advertisement.</summary>
    public static UiImage AdIcon(Transform parent) => Icon(parent, "AdIcon", "ad", White);

    /// <summary>An element that draws only a picture the window knows by name.</summary>
    public static UiImage Icon(Transform parent, string name, string icon, Vector4? color = null)
    {
        var img = Ui.Image(parent, name, color ?? White, ImageShape.Invisible);
        img.Icon = icon;
        return img;
    }

    private static Vector4 Hex(int rgb) => Rgb(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}

/// <summary>Keeps an icon and its amount centred as a pair: the amount's box follows the length of its text.</summary>
public sealed class RewardLineFit : Component
{
    /// <summary>About how wide a letter of the game's bold font is, as a part of the letter height.</summary>
    public const float LetterWidth = 0.6f;

    public UiStack? Row;
    public UiText? Amount;

    private int version = -1;

    public void Fit()
    {
        if (Row == null || Amount == null)
        {
            return;
        }

        version = Amount.Version;
        var size = Amount.FontSize;
        var width = Math.Clamp((Amount.Text.Length + 0.5f) * size * LetterWidth, size, 700f);
        Amount.Rect!.SizeDelta = new Vector2(width, size * 1.4f);
        Row.Arrange();
    }

    protected override void OnUpdate()
    {
        if (Amount != null && Amount.Version != version)
        {
            Fit();
        }
    }
}

/// <summary>Pops its element in each time it is shown: from 0.8 of its size to a little over and back to 1
/// in a quarter second of real time (panels pause the game). With reduced motion it just appears.</summary>
public sealed class PopIn : Component
{
    public const float Seconds = 0.25f;

    private float age = Seconds;

    protected override void OnShow()
    {
        age = Scene.Context.ReducedMotion() ? Seconds : 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (age >= Seconds)
        {
            return;
        }

        age += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var k = age >= Seconds ? 1f : 0.8f + (0.2f * Easing.Evaluate(Ease.OutBack, age / Seconds));
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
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
