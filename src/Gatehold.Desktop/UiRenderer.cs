namespace Gatehold.Desktop;

/// <summary>
/// Draws the scene's canvases over the 3D view: canvases by sort order, each tree depth first with
/// later children on top. Canvas units (1080 x 1920, y up) are mapped to the view with the UI's scale
/// and offset, then to window pixels (y down).
/// </summary>
internal sealed class UiRenderer
{
    private const float CornerRadius = 28f;
    private const float OutlineWidth = 5f;
    private const float MinTextPx = 10f;
    private readonly TextRenderer text;
    private ViewRect view;
    private float scale;
    private Vector2 offset;

    public UiRenderer(TextRenderer text) => this.text = text;

    public void Draw(Scene scene, ViewRect target)
    {
        view = target;
        scale = scene.Ui.Scale;
        offset = scene.Ui.Offset;
        var canvases = scene.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Walk(canvas.GameObject);
            }
        }
    }

    /// <summary>A canvas rectangle in window pixels.</summary>
    private Rectangle ToWindow(CanvasRect r)
    {
        var min = (r.Min * scale) + offset;
        var w = r.Width * scale;
        var h = r.Height * scale;
        return new Rectangle(view.X + min.X, view.Y + view.Height - (min.Y + h), w, h);
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var rect = go.GetComponent<UiRect>();
        if (rect != null)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case UiImage img when img.Enabled:
                        DrawImage(img, rect, go.GetComponent<UiButton>());
                        break;
                    case UiText t when t.Enabled:
                        DrawText(t, rect);
                        break;
                }
            }
        }

        // A paged view or a scrolling list shows only what lies inside it.
        var clip = rect != null && (go.GetComponent<PagedScrollView>() != null || go.GetComponent<UiScrollView>() != null);
        if (clip)
        {
            BeginClip(ToWindow(rect!.ScaledRect));
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject);
        }

        if (clip)
        {
            EndClip();
        }
    }

    private void DrawImage(UiImage img, UiRect rect, UiButton? button)
    {
        if (img.Shape == ImageShape.Invisible && img.Icon == null)
        {
            return;
        }

        var r = ToWindow(rect.ScaledRect);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var color = img.Color;
        if (button != null && button.Enabled)
        {
            if (!button.Interactable)
            {
                color = Paint.Greyed(color);
            }
            else if (button.Pressed)
            {
                color = Paint.Darker(color, 0.18f);
            }
        }

        if (img.Shape != ImageShape.Invisible && color.W > 0f)
        {
            var fill = Paint.ToColor(color);
            switch (img.FillMethod)
            {
                case FillMethod.None:
                    DrawShape(img.Shape, r, fill);
                    break;
                case FillMethod.Horizontal or FillMethod.Vertical:
                    DrawLinearFill(img, r, fill);
                    break;
                case FillMethod.Radial360:
                    DrawRadialFill(img, r, fill);
                    break;
            }

            if (img.Outline.W > 0f)
            {
                DrawOutline(img.Shape, r, Paint.ToColor(img.Outline));
            }
        }

        if (img.Icon != null)
        {
            var iconColor = img.Shape == ImageShape.Invisible ? color : new Vector4(1f, 1f, 1f, color.W);
            Icons.Draw(img.Icon, r, Paint.ToColor(iconColor), text);
        }
    }

    private void DrawShape(ImageShape shape, Rectangle r, Color c)
    {
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(r, c);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(r, Roundness(r), 8, c);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, c);
                break;
        }
    }

    private void DrawOutline(ImageShape shape, Rectangle r, Color c)
    {
        var t = MathF.Max(1.5f, OutlineWidth * scale);
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleLinesEx(r, t, c);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r), 8, t, c);
                break;
            case ImageShape.Circle:
                var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(Center(r), MathF.Max(0f, radius - t), radius, 0f, 360f, 48, c);
                break;
        }
    }

    /// <summary>A part of the width (from the left, or from the right with origin 1) or of the height
    /// (from the bottom, or from the top with origin 1): the whole shape, clipped.</summary>
    private void DrawLinearFill(UiImage img, Rectangle r, Color c)
    {
        var amount = img.FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        var clip = r;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            clip.Width = r.Width * amount;
            if (img.FillOrigin == 1)
            {
                clip.X = r.X + r.Width - clip.Width;
            }
        }
        else
        {
            clip.Height = r.Height * amount;
            if (img.FillOrigin != 1)
            {
                clip.Y = r.Y + r.Height - clip.Height;
            }
        }

        if (amount >= 1f)
        {
            DrawShape(img.Shape, r, c);
            return;
        }

        BeginClip(clip);
        DrawShape(img.Shape, r, c);
        EndClip();
    }

    /// <summary>A pie from the top, clockwise; on a rectangle the pie is clipped to it.</summary>
    private void DrawRadialFill(UiImage img, Rectangle r, Color c)
    {
        var amount = img.FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        if (amount >= 1f)
        {
            DrawShape(img.Shape, r, c);
            return;
        }

        var center = Center(r);
        var segments = Math.Max(6, (int)(72 * amount));
        if (img.Shape == ImageShape.Circle)
        {
            Raylib.DrawCircleSector(center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * amount), segments, c);
            return;
        }

        var reach = 0.5f * MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height));
        BeginClip(r);
        Raylib.DrawCircleSector(center, reach, -90f, -90f + (360f * amount), segments, c);
        EndClip();
    }

    private void DrawText(UiText t, UiRect rect)
    {
        if (t.Text.Length == 0 || t.Color.W <= 0f)
        {
            return;
        }

        var r = ToWindow(rect.ScaledRect);
        var s = rect.Transform.LossyScale;
        var px = MathF.Max(MinTextPx, t.FontSize * scale * MathF.Abs(s.Y));
        var color = Paint.ToColor(t.Color);

        // Light letters get a soft shadow so they stay readable over a bright sky.
        var shadow = Paint.Luminance(t.Color) > 0.6f ? new Color(0, 0, 0, (int)(90 * t.Color.W)) : default;
        text.Draw(t.Text, r, px, t.Align, color, shadow, shadow.A > 0 ? MathF.Max(1f, px * 0.05f) : 0f);
    }

    /// <summary>The library's roundness (corner radius over half the short side) for the game's corner radius.</summary>
    private float Roundness(Rectangle r)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(2f * CornerRadius * scale / shortSide, 0f, 1f);
    }

    private static Vector2 Center(Rectangle r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    private void BeginClip(Rectangle r)
    {
        var x0 = MathF.Max(r.X, view.X);
        var y0 = MathF.Max(r.Y, view.Y);
        var x1 = MathF.Min(r.X + r.Width, view.X + view.Width);
        var y1 = MathF.Min(r.Y + r.Height, view.Y + view.Height);
        var x = (int)MathF.Floor(x0);
        var y = (int)MathF.Floor(y0);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
    }

    private void EndClip() => Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
}
