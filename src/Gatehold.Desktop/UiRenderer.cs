namespace Gatehold.Desktop;

/// <summary>
/// Draws the scene's canvases over the 3D view: canvases by sort order, each tree depth first with
/// later children on top. Canvas units (1080 x 1920, y up) are mapped to the view with the UI's scale
/// and offset, then to window pixels (y down). The walk records its draws into the <see cref="UiLayer"/>,
/// which puts them on the window.
/// </summary>
internal sealed class UiRenderer
{
    private const float CornerRadius = 28f;
    private const float OutlineWidth = 6f;
    private const float MinTextPx = 10f;

    /// <summary>Canvas units of a raised control's lip, its dark rim, and how much of the lip a press sinks.</summary>
    private const float ButtonLip = 14f;
    private const float ButtonRim = 5f;
    private const float PressSink = 0.7f;
    private const float ShadowAlpha = 0.3f;
    private readonly TextRenderer text;
    private readonly UiLayer layer;
    private UiDrawList draws;
    private ViewRect view;
    private float scale;
    private Vector2 offset;

    // While the walk is inside a pressed button: how far its content sinks; inside one that cannot be used: greyed.
    private float pressDrop;
    private bool greyed;

    // While the walk is inside a paged view or a scrolling list: the window rectangle it shows. What lies
    // wholly outside it (the other pages) is not drawn at all, rather than drawn and thrown away.
    private Rectangle clipRect;
    private bool clipping;

    public UiRenderer(TextRenderer text, UiLayer layer)
    {
        this.text = text;
        this.layer = layer;
        draws = layer.Recording;
    }

    public void Draw(Scene scene, ViewRect target)
    {
        view = target;
        layer.Begin(target);
        draws = layer.Recording;
        clipping = false;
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

        layer.Present(target);
    }

    /// <summary>A canvas rectangle in window pixels (moved down while inside a pressed button).</summary>
    private Rectangle ToWindow(CanvasRect r)
    {
        var min = (r.Min * scale) + offset;
        var w = r.Width * scale;
        var h = r.Height * scale;
        return new Rectangle(view.X + min.X, view.Y + view.Height - (min.Y + h) + pressDrop, w, h);
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var rect = go.GetComponent<UiRect>();
        var outerDrop = pressDrop;
        var outerGreyed = greyed;
        if (rect != null)
        {
            var button = go.GetComponent<UiButton>();
            var components = go.Components;
            var shown = !clipping || Overlaps(ToWindow(rect.ScaledRect), clipRect, ReachOf(go));
            for (var i = 0; i < components.Count && shown; i++)
            {
                switch (components[i])
                {
                    case UiImage img when img.Enabled:
                        DrawImage(img, rect, button);
                        break;
                    case UiText t when t.Enabled:
                        DrawText(t, rect);
                        break;
                }
            }

            // What a button holds (its label, its icons) goes down with it and greys with it.
            if (button != null && button.Enabled)
            {
                if (!button.Interactable || button.LooksDisabled)
                {
                    greyed = true;
                }
                else if (button.Pressed && go.GetComponent<UiImage>() is { Shape: ImageShape.Rounded })
                {
                    pressDrop += LipOf(ToWindow(rect.ScaledRect)) * PressSink;
                }
            }
        }

        // A paged view or a scrolling list shows only what lies inside it.
        var clip = rect != null && (go.GetComponent<PagedScrollView>() != null || go.GetComponent<UiScrollView>() != null);
        var outerClip = clipRect;
        var outerClipping = clipping;
        if (clip)
        {
            clipRect = BeginClip(ToWindow(rect!.ScaledRect));
            clipping = true;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject);
        }

        if (clip)
        {
            clipRect = outerClip;
            clipping = outerClipping;
            EndClip();
        }

        pressDrop = outerDrop;
        greyed = outerGreyed;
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
        var off = greyed;
        var pressed = false;
        if (button != null && button.Enabled)
        {
            off |= !button.Interactable || button.LooksDisabled;
            pressed = !off && button.Pressed;
        }

        if (off)
        {
            color = Paint.Greyed(color);
        }

        if (img.Shape != ImageShape.Invisible && color.W > 0f)
        {
            if (button != null && button.Enabled && img.Shape == ImageShape.Rounded && img.FillMethod == FillMethod.None)
            {
                DrawButton(r, color, pressed);
            }
            else
            {
                DrawPlain(img, r, color);
            }
        }

        if (img.Icon != null)
        {
            var iconColor = img.Shape == ImageShape.Invisible ? color : new Vector4(1f, 1f, 1f, color.W);
            if (off)
            {
                iconColor.W *= 0.7f;
            }

            draws.Icon(img.Icon, r, Paint.ToColor(iconColor));
        }
    }

    private void DrawPlain(UiImage img, Rectangle r, Vector4 color)
    {
        var fill = Paint.ToColor(color);
        if (img.Shadow > 0f && img.FillMethod == FillMethod.None)
        {
            var drop = img.Shadow * scale;
            DrawShape(img.Shape, r with { Y = r.Y + drop }, Paint.WithAlpha(Paint.ShadowColor, ShadowAlpha * color.W));
        }

        if (img.Shape == ImageShape.Ribbon)
        {
            DrawRibbon(r, color, img.Outline);
            return;
        }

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

    /// <summary>
    /// A raised control: a dark rim, a darker lip under a face with a soft gloss on its upper half, and a
    /// shadow. Pressed, the face sinks onto the lip and narrows a little.
    /// </summary>
    private void DrawButton(Rectangle r, Vector4 color, bool pressed)
    {
        var lip = LipOf(r);
        var rim = MathF.Max(1.5f, ButtonRim * scale);
        var alpha = color.W;
        var shadowDrop = pressed ? lip * 0.4f : lip;
        draws.Rounded(r with { Y = r.Y + shadowDrop }, Roundness(r), 8, Paint.WithAlpha(Paint.ShadowColor, ShadowAlpha * alpha));
        var outer = Grow(r, rim);
        var ink = Paint.ToColor(Paint.Ink with { W = alpha });
        draws.Rounded(outer, Roundness(outer), 8, ink);
        draws.Rounded(r, Roundness(r), 8, Paint.ToColor(Paint.Darker(color, 0.32f)));
        var sink = pressed ? lip * PressSink : 0f;
        var inset = pressed ? r.Width * 0.02f : 0f;
        var face = new Rectangle(r.X + inset, r.Y + sink, r.Width - (2f * inset), r.Height - lip);
        draws.Rounded(face, Roundness(face), 8, Paint.ToColor(pressed ? Paint.Darker(color, 0.1f) : color));
        var gloss = new Rectangle(face.X + (face.Width * 0.06f), face.Y + (face.Height * 0.08f), face.Width * 0.88f, face.Height * 0.38f);
        draws.Rounded(gloss, Roundness(gloss), 8, new Color(255, 255, 255, (int)(48 * alpha)));
    }

    /// <summary>A banner: tails in a darker shade folded down behind both ends, the band over them, a dark rim.</summary>
    private void DrawRibbon(Rectangle r, Vector4 color, Vector4 outline)
    {
        var rimColor = outline.W > 0f ? Paint.ToColor(outline) : Paint.ToColor(Paint.Ink with { W = color.W });
        var rim = MathF.Max(1.5f, ButtonRim * scale);
        var tail = MathF.Min(r.Height * 0.55f, r.Width * 0.2f);
        var band = new Rectangle(r.X + (tail * 0.55f), r.Y, r.Width - (tail * 1.1f), r.Height * 0.8f);
        var dark = Paint.ToColor(Paint.Darker(color, 0.35f));
        var fold = Paint.ToColor(Paint.Darker(color, 0.6f));
        var top = r.Y + (r.Height * 0.22f);
        var bottom = r.Y + r.Height;
        for (var side = 0; side < 2; side++)
        {
            var dir = side == 0 ? 1f : -1f;
            var outerX = side == 0 ? r.X : r.X + r.Width;
            var innerX = outerX + (dir * tail * 1.25f);
            var notch = new Vector2(outerX + (dir * tail * 0.4f), (top + bottom) * 0.5f);
            var grow = rim * 1.2f;
            Tail(new Vector2(outerX - (dir * grow), top - grow), notch - new Vector2(dir * grow, 0f), new Vector2(outerX - (dir * grow), bottom + grow), new Vector2(innerX, top - grow), new Vector2(innerX, bottom + grow), rimColor);
            Tail(new Vector2(outerX, top), notch, new Vector2(outerX, bottom), new Vector2(innerX, top), new Vector2(innerX, bottom), dark);

            // The fold where the band turns under into the tail.
            var bandEdge = side == 0 ? band.X : band.X + band.Width;
            draws.Triangle(new Vector2(bandEdge, band.Y + band.Height), new Vector2(bandEdge + (dir * tail * 0.55f), band.Y + band.Height), new Vector2(bandEdge + (dir * tail * 0.55f), bottom), fold);
        }

        var outer = Grow(band, rim);
        draws.Rounded(outer, 0.25f, 6, rimColor);
        draws.Rounded(band, 0.2f, 6, Paint.ToColor(color));
        var shine = new Rectangle(band.X + (rim * 2f), band.Y + (band.Height * 0.1f), band.Width - (rim * 4f), band.Height * 0.32f);
        draws.Rounded(shine, 0.5f, 6, new Color(255, 255, 255, (int)(45 * color.W)));
    }

    /// <summary>One notched tail: outer top, notch, outer bottom, inner top, inner bottom.</summary>
    private void Tail(Vector2 outerTop, Vector2 notch, Vector2 outerBottom, Vector2 innerTop, Vector2 innerBottom, Color c)
    {
        draws.Triangle(outerTop, notch, innerTop, c);
        draws.Triangle(notch, innerBottom, innerTop, c);
        draws.Triangle(notch, outerBottom, innerBottom, c);
    }

    /// <summary>The height of a raised control's lip, in window pixels.</summary>
    private float LipOf(Rectangle r) => MathF.Min(ButtonLip * scale, r.Height * 0.14f);

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private void DrawShape(ImageShape shape, Rectangle r, Color c)
    {
        switch (shape)
        {
            case ImageShape.Rectangle:
                draws.Rect(r, c);
                break;
            case ImageShape.Rounded or ImageShape.Ribbon:
                draws.Rounded(r, Roundness(r), 8, c);
                break;
            case ImageShape.Circle:
                Disc(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, c);
                break;
        }
    }

    private void DrawOutline(ImageShape shape, Rectangle r, Color c)
    {
        var t = MathF.Max(1.5f, OutlineWidth * scale);
        switch (shape)
        {
            case ImageShape.Rectangle:
                draws.RectLines(r, t, c);
                break;
            case ImageShape.Rounded:
                draws.RoundedLines(r, Roundness(r), 8, t, c);
                break;
            case ImageShape.Circle:
                var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                draws.Ring(Center(r), MathF.Max(0f, radius - t), radius, 0f, 360f, Paint.DiscSides(radius), c);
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
            draws.Sector(center, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * amount), segments, c);
            return;
        }

        var reach = 0.5f * MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height));
        BeginClip(r);
        draws.Sector(center, reach, -90f, -90f + (360f * amount), segments, c);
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
        var shown = t.Text;
        if (t.FitFloor > 0f)
        {
            (px, shown) = Fitted(t, r, px, MathF.Max(MinTextPx, t.FitFloor * scale * MathF.Abs(s.Y)));
        }

        var tint = t.Color;
        if (greyed)
        {
            // On a greyed control light letters stay light and dark ones dark, both drained of colour.
            var toward = Paint.Luminance(t.Color) > 0.5f ? new Vector4(0.93f, 0.93f, 0.95f, t.Color.W) : new Vector4(0.24f, 0.25f, 0.3f, t.Color.W);
            tint = Vector4.Lerp(t.Color, toward, 0.6f);
        }

        var color = Paint.ToColor(tint);

        // Light letters (titles, numbers, labels on controls) get a dark rim so they read over anything.
        Color rim = default;
        var rimPx = 0f;
        if (t.Outline.W > 0f)
        {
            rim = Paint.ToColor(t.Outline, t.Color.W);
            rimPx = px * 0.09f;
        }
        else if (Paint.Luminance(t.Color) > 0.6f)
        {
            rim = Paint.ToColor(Paint.Ink, 0.9f * t.Color.W);
            rimPx = px * (px >= 20f ? 0.09f : 0.055f);
        }

        draws.Text(shown, r, px, t.Align, color, rim, rimPx, text.Reach(shown, r, px, t.Align));
    }

    // The fitted size and lines of each label, made again only when its text, box or size changes.
    private readonly Dictionary<UiText, (int Version, float Width, float Height, float Px, float FitPx, string Text)> fits = new();
    private Func<string, float, float>? measure;

    /// <summary>A label that fits its box by shrinking to its floor and then wrapping, in window pixels.</summary>
    private (float Px, string Text) Fitted(UiText t, Rectangle box, float px, float floorPx)
    {
        if (fits.TryGetValue(t, out var f) && f.Version == t.Version && f.Width == box.Width && f.Height == box.Height && f.Px == px)
        {
            return (f.FitPx, f.Text);
        }

        if (fits.Count > 4096)
        {
            fits.Clear();
        }

        measure ??= (s, size) => text.Measure(s, size);
        var (fitPx, shown) = TextFit.Fit(t.Text, box.Width, box.Height, px, floorPx, measure, out _);
        fits[t] = (t.Version, box.Width, box.Height, px, fitPx, shown);
        return (fitPx, shown);
    }

    /// <summary>The library's roundness (corner radius over half the short side) for the game's corner radius.</summary>
    private float Roundness(Rectangle r)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(2f * CornerRadius * scale / shortSide, 0f, 1f);
    }

    private void Disc(Vector2 center, float radius, Color c) => draws.Sector(center, radius, 0f, 360f, Paint.DiscSides(radius), c);

    private static Vector2 Center(Rectangle r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    /// <summary>Limits the draws that follow to the rectangle inside the view (and inside the clip the walk is in); returns the rectangle in force.</summary>
    private Rectangle BeginClip(Rectangle r)
    {
        var outer = clipping ? clipRect : new Rectangle(view.X, view.Y, view.Width, view.Height);
        var x0 = MathF.Max(r.X, outer.X);
        var y0 = MathF.Max(r.Y, outer.Y);
        var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
        var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
        var x = (int)MathF.Floor(x0);
        var y = (int)MathF.Floor(y0);
        var w = Math.Max(0, (int)MathF.Ceiling(x1) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(y1) - y);
        draws.Clip = new Rectangle(x, y, w, h);
        return draws.Clip;
    }

    /// <summary>Back to the clip the walk is in (a paged view or list), or to the whole view.</summary>
    private void EndClip()
    {
        draws.Clip = clipping ? clipRect : new Rectangle(view.X, view.Y, view.Width, view.Height);
    }

    /// <summary>How far, in window pixels, what an object draws can reach beyond its rectangle: shadows, lips
    /// and rims, and a line of text wider than its box.</summary>
    private float ReachOf(GameObject go)
    {
        var reach = (ButtonLip + (2f * ButtonRim) + OutlineWidth) * scale;
        var img = go.GetComponent<UiImage>();
        if (img != null)
        {
            reach += img.Shadow * scale;
        }

        var t = go.GetComponent<UiText>();
        if (t != null && t.Text.Length > 0)
        {
            var px = MathF.Max(MinTextPx, t.FontSize * scale * MathF.Abs(t.Transform.LossyScale.Y));
            reach = MathF.Max(reach, text.Measure(t.Text, px) + px);
        }

        return reach + 2f;
    }

    private static bool Overlaps(Rectangle a, Rectangle b, float grow) =>
        a.X - grow < b.X + b.Width && a.X + a.Width + grow > b.X && a.Y - grow < b.Y + b.Height && a.Y + a.Height + grow > b.Y;
}
