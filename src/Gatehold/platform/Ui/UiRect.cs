using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>A rectangle in canvas units (origin bottom-left).</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The place of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the anchored position of the pivot relative to the anchors, and the size
/// added to the anchors' span. Canvas units, y up. The object's local scale scales it about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Canvas units per unit of the object's local position, which offsets the element (slides tween it).</summary>
    public float PositionUnit { get; set; } = 1f;

    /// <summary>Anchors both at one point of the parent and sets the size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the margin.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>The rectangle in canvas units, before scale.</summary>
    public CanvasRect Rect => RectIn(ParentRect());

    /// <summary>The rectangle this element has inside the given parent rectangle.</summary>
    public CanvasRect RectIn(CanvasRect parent)
    {
        {
            var aMin = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMin);
            var aMax = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMax);
            var size = (aMax - aMin) + SizeDelta;
            var local = Transform.LocalPosition;
            var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition + (new Vector2(local.X, local.Y) * PositionUnit);
            var min = pivotPos - (size * Pivot);
            return new CanvasRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle with the local scales of this element and its UI parents applied about their pivots.</summary>
    public CanvasRect ScaledRect
    {
        get
        {
            return Scaled(Rect, Pivot, Transform.LossyScale);
        }
    }

    /// <summary>A rectangle scaled about its pivot.</summary>
    public static CanvasRect Scaled(CanvasRect r, Vector2 pivot, Vector3 s)
    {
        var pivotPos = r.Min + (new Vector2(r.Width, r.Height) * pivot);
        var size = new Vector2(r.Width * s.X, r.Height * s.Y);
        var min = pivotPos - (size * pivot);
        return new CanvasRect(min.X, min.Y, size.X, size.Y);
    }

    private CanvasRect ParentRect()
    {
        var p = Transform.Parent;
        if (p == null)
        {
            return new CanvasRect(0, 0, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        }

        var pr = p.GameObject.GetComponent<UiRect>();
        return pr != null ? pr.Rect : new CanvasRect(0, 0, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
    }
}
