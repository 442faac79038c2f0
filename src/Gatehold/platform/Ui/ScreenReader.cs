using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>A text or a control as a player sees it: where it is on the canvas (units, y up).</summary>
public readonly record struct ShownItem(string Text, GameObject Object, CanvasRect Rect, UiButton? Button)
{
    public string Name => Object.Name;
}

/// <summary>What the screen shows, each list in reading order: top to bottom, then left to right.</summary>
public sealed class ScreenContents
{
    internal ScreenContents(List<ShownItem> texts, List<ShownItem> controls)
    {
        Texts = texts;
        Controls = controls;
    }

    /// <summary>Every text drawn and not covered: the canvases' texts and the labels in the world.</summary>
    public IReadOnlyList<ShownItem> Texts { get; }

    /// <summary>The shown, interactable controls a press at their centre would reach.</summary>
    public IReadOnlyList<ShownItem> Controls { get; }

    /// <summary>The texts drawn inside a control's rectangle by the control or its children (its label).</summary>
    public bool Labels(ShownItem control, string text)
    {
        foreach (var t in Texts)
        {
            if (t.Text == text && IsWithin(t.Object, control.Object))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Reads the screen as a player would: walks the canvases in drawing order (as the window draws them
/// and as the pointer hits them) and the world's labels, and lists what is shown. The run report and
/// scripted play both read the screen here, so a script can press what the report lists.
/// </summary>
public static class ScreenReader
{
    // An image at least this opaque hides what lies wholly under it.
    private const float OpaqueAlpha = 0.9f;

    public static ScreenContents Read(Scene scene)
    {
        var walk = new Walker(scene);
        var full = new CanvasRect(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        var view = ViewOnCanvas(scene);
        foreach (var root in scene.Roots)
        {
            walk.WorldLabels(root);
        }

        var canvases = scene.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                walk.Canvas(canvases[i].GameObject, full, Vector3.One, view);
            }
        }

        var texts = new List<ShownItem>();
        for (var i = 0; i < walk.Texts.Count; i++)
        {
            var (item, order) = walk.Texts[i];
            if (!walk.Covered(item.Rect, order))
            {
                texts.Add(item);
            }
        }

        var controls = new List<ShownItem>();
        foreach (var c in walk.Controls)
        {
            var centre = scene.Ui.CanvasToScreen(c.Rect.Center);
            if (scene.Ui.HitTest(centre, out var hit) && hit == c.Button)
            {
                controls.Add(c);
            }
        }

        return new ScreenContents(InReadingOrder(texts), InReadingOrder(controls));
    }

    /// <summary>Top to bottom; items whose middles lie within each other's height share a row, left to right.</summary>
    internal static List<ShownItem> InReadingOrder(List<ShownItem> items)
    {
        var byTop = items.OrderByDescending(static i => i.Rect.Center.Y).ThenBy(static i => i.Rect.X).ToList();
        var result = new List<ShownItem>(byTop.Count);
        var row = new List<ShownItem>();
        foreach (var item in byTop)
        {
            if (row.Count > 0 && !SameRow(row[0], item))
            {
                result.AddRange(row.OrderBy(static i => i.Rect.X));
                row.Clear();
            }

            row.Add(item);
        }

        result.AddRange(row.OrderBy(static i => i.Rect.X));
        return result;
    }

    private static bool SameRow(ShownItem first, ShownItem next)
    {
        static bool Inside(float y, CanvasRect r) => y >= r.Y && y <= r.Y + r.Height;
        return Inside(next.Rect.Center.Y, first.Rect) || Inside(first.Rect.Center.Y, next.Rect);
    }

    /// <summary>The part of the canvas the view shows (the canvas is fitted into the view, so all of it
    /// unless the view is narrower or shorter than 9:16; then the margins outside are cut).</summary>
    private static CanvasRect ViewOnCanvas(Scene scene)
    {
        var min = scene.Ui.ScreenToCanvas(Vector2.Zero);
        var max = scene.Ui.ScreenToCanvas(new Vector2(scene.Context.ScreenWidth, scene.Context.ScreenHeight));
        return new CanvasRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    private static CanvasRect Intersect(CanvasRect a, CanvasRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new CanvasRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Holds(CanvasRect outer, CanvasRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    private sealed class Walker(Scene scene)
    {
        private int order;

        public List<(ShownItem Item, int Order)> Texts { get; } = new();

        public List<ShownItem> Controls { get; } = new();

        // Opaque images in drawing order: whatever was drawn before one and lies wholly under it is hidden.
        private List<(CanvasRect Rect, int Order)> Covers { get; } = new();

        public bool Covered(CanvasRect r, int drawnAt)
        {
            foreach (var (rect, at) in Covers)
            {
                if (at > drawnAt && Holds(rect, r))
                {
                    return true;
                }
            }

            return false;
        }

        public void WorldLabels(GameObject go)
        {
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<UiCanvas>() != null)
            {
                return;
            }

            var label = go.GetComponent<Label3D>();
            var cam = scene.MainCamera;
            if (label != null && label.Enabled && label.Text.Length > 0 && label.Color.W > 0f && cam != null)
            {
                var p = cam.WorldToScreenPoint(go.Transform.Position);
                var onCanvas = scene.Ui.ScreenToCanvas(new Vector2(p.X, p.Y));
                var inView = p.X >= 0f && p.X <= scene.Context.ScreenWidth && p.Y >= 0f && p.Y <= scene.Context.ScreenHeight;
                if (p.Z > cam.NearPlane && inView)
                {
                    // The 3D view is drawn before every canvas.
                    Texts.Add((new ShownItem(label.Text, go, new CanvasRect(onCanvas.X, onCanvas.Y, 0f, 0f), null), -1));
                }
            }

            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                WorldLabels(children[i].GameObject);
            }
        }

        public void Canvas(GameObject go, CanvasRect parentRect, Vector3 parentScale, CanvasRect clip)
        {
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                return;
            }

            var rect = go.GetComponent<UiRect>();
            var own = parentRect;
            var scale = parentScale * go.Transform.LocalScale;
            if (rect != null)
            {
                own = rect.RectIn(parentRect);
                var drawn = UiRect.Scaled(own, rect.Pivot, scale);
                var visible = drawn.Width > 0f && drawn.Height > 0f && Overlaps(drawn, clip);
                var components = go.Components;
                for (var i = 0; i < components.Count && visible; i++)
                {
                    switch (components[i])
                    {
                        case UiImage img when img.Enabled:
                            var solid = img.Shape is ImageShape.Rectangle or ImageShape.Rounded
                                && img.Color.W >= OpaqueAlpha
                                && (img.FillMethod == FillMethod.None || img.FillAmount >= 1f);
                            if (solid)
                            {
                                Covers.Add((Intersect(drawn, clip), ++order));
                            }

                            break;
                        case UiText t when t.Enabled && t.Color.W > 0f && !string.IsNullOrWhiteSpace(t.Text):
                            Texts.Add((new ShownItem(t.Text, go, drawn, null), ++order));
                            break;
                        case UiButton b when b.Enabled && b.Interactable:
                            Controls.Add(new ShownItem(go.Name, go, drawn, b));
                            break;
                    }
                }

                // A paged view shows only what lies inside it.
                if (go.GetComponent<PagedScrollView>() != null)
                {
                    clip = Intersect(clip, drawn);
                }
            }

            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Canvas(children[i].GameObject, own, scale, clip);
            }
        }
    }
}
