using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>
/// A vertical list taller than its view: the content child slides up and down inside the view, which
/// shows (and takes presses for) only what lies inside it. The mouse wheel over the view scrolls it;
/// so does a drag that starts inside it, and a press that became such a drag clicks nothing.
/// </summary>
public sealed class UiScrollView : Component
{
    /// <summary>The sliding child: anchored to the view's top edge, its rows from the top down.</summary>
    public UiRect? Content { get; set; }

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>How far the content is scrolled from its top, 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public bool Dragging { get; private set; }

    private bool tracking;
    private float startOffset;

    /// <summary>Height of the content: its stack's length when it is a stack, else its own height.</summary>
    public float ContentLength => Content == null ? 0f : Content.GetComponent<UiStack>()?.Length ?? Content.SizeDelta.Y;

    public float MaxOffset => MathF.Max(0f, ContentLength - ViewHeight);

    private float ViewHeight => GetComponent<UiRect>()?.Rect.Height ?? 0f;

    /// <summary>Scrolls to <paramref name="offset"/>, kept inside the content.</summary>
    public void ScrollTo(float offset)
    {
        Offset = float.IsFinite(offset) ? Math.Clamp(offset, 0f, MaxOffset) : 0f;
        if (Content != null)
        {
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = Offset };
        }
    }

    /// <summary>Whether a screen point lies inside the view.</summary>
    public bool Contains(Vector2 screen)
    {
        var rect = GetComponent<UiRect>();
        return rect != null && rect.ScaledRect.Contains(Scene.Ui.ScreenToCanvas(screen));
    }

    protected override void OnHide()
    {
        tracking = false;
        Dragging = false;
    }

    protected override void OnUpdate()
    {
        var input = Scene.Input;
        if (input.Wheel != 0f && Contains(input.WheelPosition))
        {
            ScrollTo(Offset - (input.Wheel * WheelStep));
        }

        if ((input.Pressed || input.PressTakenByUi) && Contains(input.PressPosition))
        {
            tracking = true;
            Dragging = false;
            startOffset = Offset;
        }

        if (!tracking)
        {
            return;
        }

        if (!input.Held)
        {
            tracking = false;
            Dragging = false;
            return;
        }

        var scale = Scene.Ui.Scale;
        var dy = scale <= 0f ? 0f : (input.Position.Y - input.PressPosition.Y) / scale;
        if (!Dragging && MathF.Abs(dy) >= DragThreshold && MaxOffset > 0f)
        {
            Dragging = true;
            input.CancelPress();
        }

        if (Dragging)
        {
            // Screen y grows upwards: pulling the finger up brings the lower rows in.
            ScrollTo(startOffset + dy);
        }
    }
}
