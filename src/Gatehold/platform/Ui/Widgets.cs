using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>The root of a UI tree, drawn over the 3D view. Canvases with a higher order are drawn and hit later (on top).</summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int SortOrder { get; set; }
}

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,

    /// <summary>A part of the width is drawn, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A part of the height is drawn, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie from the top, clockwise.</summary>
    Radial360,
}

public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,

    /// <summary>Nothing is drawn; the element can still take presses.</summary>
    Invisible,

    /// <summary>A title banner: a band across the middle with notched tails folded behind it at both ends.</summary>
    Ribbon,
}

/// <summary>Something drawn on a canvas with a colour and an alpha.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour with alpha, each 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Whether a press on it is taken by the UI even without a button.</summary>
    public bool BlocksPointer { get; set; }

    public UiRect? Rect => GetComponent<UiRect>();
}

/// <summary>A coloured rectangle, rounded rectangle or circle, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    private float fill = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rounded;

    public FillMethod FillMethod { get; set; }

    public int FillOrigin { get; set; }

    /// <summary>How much of the image is drawn, 0 to 1 (for a fill method other than None).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A small picture drawn inside (an icon name the window knows), or null.</summary>
    public string? Icon { get; set; }

    /// <summary>Outline colour; zero alpha for none.</summary>
    public Vector4 Outline { get; set; }

    /// <summary>How far (canvas units) a soft dark shadow of the shape falls below it; 0 for none.</summary>
    public float Shadow { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines, split at '\n') of text. A label that changes often (a number) can be written from
/// characters (<see cref="SetText(ReadOnlySpan{char})"/>): they go into a buffer the label keeps, and the text
/// is made into a string only when someone reads <see cref="Text"/>.</summary>
public sealed class UiText : UiGraphic
{
    // Null while the characters in the buffer are newer than any string made of them.
    private string? text = string.Empty;
    private char[]? chars;
    private int charCount;

    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set
        {
            value ??= string.Empty;
            if (text is { } old ? !ReferenceEquals(old, value) && old != value : !Chars.SequenceEqual(value))
            {
                text = value;
                Version++;
            }
            else
            {
                text ??= value;
            }
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => text ?? new ReadOnlySpan<char>(chars, 0, charCount);

    /// <summary>Shows these characters; writing the same ones again changes nothing. Allocates only when the
    /// label's buffer has to grow.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value))
        {
            return;
        }

        if (chars == null || chars.Length < value.Length)
        {
            chars = new char[Math.Max(FirstRoom, value.Length)];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        text = value.Length == 0 ? string.Empty : null;
        Version++;
    }

    // Room for a short text made with the label (with the scene, or with a copy), so that the first text written
    // as characters in play does not make the buffer then.
    private const int FirstRoom = 16;

    protected override void OnCreate() => chars ??= new char[FirstRoom];

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>When above zero, a text too wide for the box shrinks down to this size and then wraps (<see cref="TextFit"/>).</summary>
    public float FitFloor { get; set; }

    /// <summary>Colour of the rim around the letters; zero alpha lets the window choose (a dark rim for light letters).</summary>
    public Vector4 Outline { get; set; }

    /// <summary>Counts the changes of the text, so a window can cache what it laid out.</summary>
    public int Version { get; private set; }
}

/// <summary>The click handlers of a button.</summary>
public sealed class ClickEvent
{
    // Room for the usual one or two handlers, so that the first one bound in play does not grow the list.
    private readonly List<Action> handlers = new(2);

    // The handlers present at a click, copied into this kept array (a click inside a click gets its own).
    private Action?[] atClick = [];
    private bool clicking;

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        // A handler may replace the handlers; run the ones present at the click.
        switch (handlers.Count)
        {
            case 0:
                return;
            case 1:
                handlers[0]();
                return;
            default:
                var n = handlers.Count;
                var run = clicking || atClick.Length < n ? new Action?[n] : atClick;
                handlers.CopyTo(run!);
                var outer = clicking;
                clicking = true;
                try
                {
                    for (var i = 0; i < n; i++)
                    {
                        run[i]!();
                    }
                }
                finally
                {
                    clicking = outer;
                    Array.Clear(run, 0, n);
                    if (!outer && atClick.Length < n)
                    {
                        atClick = run;
                    }
                }

                return;
        }
    }
}

/// <summary>A control that runs its click handlers when pressed and released over it while interactable.</summary>
public sealed class UiButton : Component
{
    public ClickEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn as a control that cannot be used now while it still takes presses (so a press can say why).</summary>
    public bool LooksDisabled { get; set; }

    /// <summary>Set by the UI while the pointer holds the button down.</summary>
    public bool Pressed { get; internal set; }

    public int ClickCount { get; private set; }

    /// <summary>Clicks it as a press and release would, if a player could press it now (shown and interactable).</summary>
    public bool TryPress()
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return false;
        }

        Click();
        return true;
    }

    internal void Click()
    {
        ClickCount++;
        this.Sound(Sfx.Button);
        OnClick.Invoke();
    }
}

/// <summary>
/// A horizontal view of equal pages: its content child holds the pages side by side, each as wide as
/// the view. <see cref="ChangePage"/> glides the content to a page; <see cref="ResetPage"/> jumps to the first.
/// </summary>
public sealed class PagedScrollView : Component
{
    public UiRect? Content { get; set; }

    public int PageCount { get; set; } = 1;

    public int CurrentPage { get; private set; }

    /// <summary>Seconds of real time a page change takes.</summary>
    public float GlideSeconds { get; set; } = 0.25f;

    public void ChangePage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
    }

    public void ResetPage()
    {
        CurrentPage = 0;
        if (Content != null)
        {
            Content.AnchoredPosition = Content.AnchoredPosition with { X = 0f };
        }
    }

    protected override void OnUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var width = PageWidth(GetComponent<UiRect>());
        var target = -CurrentPage * width;
        var x = Content.AnchoredPosition.X;
        if (MathF.Abs(target - x) < 0.5f)
        {
            if (x != target)
            {
                Content.AnchoredPosition = Content.AnchoredPosition with { X = target };
            }

            return;
        }

        var step = width / MathF.Max(0.01f, GlideSeconds) * Time.UnscaledDeltaTime * 2f;
        x = x < target ? MathF.Min(target, x + step) : MathF.Max(target, x - step);
        Content.AnchoredPosition = Content.AnchoredPosition with { X = x };
    }

    // The view's width. With both anchors at one x the parent's part of it is the same number taken from
    // itself, nothing: the width is the size's own, to the bit, without walking up the parents' rectangles
    // (which are finite: every rectangle comes from the canvas's by sums and products of finite settings).
    private static float PageWidth(UiRect? rect) =>
        rect == null ? 0f : rect.AnchorMin.X == rect.AnchorMax.X ? 0f + rect.SizeDelta.X : rect.Rect.Width;
}
