using System.Numerics;

namespace Gatehold.Platform.Ui;

public enum StackAxis
{
    /// <summary>Children from the top down.</summary>
    Vertical,

    /// <summary>Children from left to right.</summary>
    Horizontal,
}

/// <summary>Where the run of children sits along the stack's axis, or a child across it.</summary>
public enum StackAlign
{
    Start,
    Center,
    End,
}

/// <summary>
/// Lays its shown children out in a row or a column: each keeps its size (<see cref="UiRect.SizeDelta"/>),
/// with <see cref="Spacing"/> between two and <see cref="Padding"/> at the ends. <see cref="Justify"/>
/// places the whole run along the axis, <see cref="Align"/> each child across it. Builders call
/// <see cref="Arrange"/> once their children are made; a stack whose children change arranges again.
/// </summary>
public sealed class UiStack : Component
{
    public StackAxis Axis { get; set; }

    public float Spacing { get; set; }

    public float Padding { get; set; }

    public StackAlign Justify { get; set; } = StackAlign.Start;

    public StackAlign Align { get; set; } = StackAlign.Center;

    /// <summary>Length of the run along the axis, paddings included, as last arranged.</summary>
    public float Length { get; private set; }

    public UiStack Arrange()
    {
        var vertical = Axis == StackAxis.Vertical;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var r = Shown(i);
            if (r != null)
            {
                total += vertical ? r.SizeDelta.Y : r.SizeDelta.X;
                count++;
            }
        }

        total += (Spacing * Math.Max(0, count - 1)) + (2f * Padding);
        Length = total;
        var own = GetComponent<UiRect>()?.Rect ?? new CanvasRect(0f, 0f, total, total);
        var room = vertical ? own.Height : own.Width;
        var at = Justify switch
        {
            StackAlign.Center => (room - total) * 0.5f,
            StackAlign.End => room - total,
            _ => 0f,
        };
        at += Padding;
        var across = Align switch
        {
            StackAlign.Start => 0f,
            StackAlign.End => 1f,
            _ => 0.5f,
        };
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var r = Shown(i);
            if (r == null)
            {
                continue;
            }

            if (vertical)
            {
                // From the top edge down.
                r.AnchorMin = r.AnchorMax = new Vector2(across, 1f);
                r.Pivot = new Vector2(across, 1f);
                r.AnchoredPosition = new Vector2(0f, -at);
                at += r.SizeDelta.Y + Spacing;
            }
            else
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0f, across);
                r.Pivot = new Vector2(0f, across);
                r.AnchoredPosition = new Vector2(at, 0f);
                at += r.SizeDelta.X + Spacing;
            }
        }

        return this;
    }

    private UiRect? Shown(int i)
    {
        var child = Transform.GetChild(i).GameObject;
        return child.ActiveSelf ? child.GetComponent<UiRect>() : null;
    }
}
