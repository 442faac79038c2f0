using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>
/// The scene's canvases: the mapping between screen pixels and canvas units (uniform scale, the canvas
/// centred in the view) and the hit test that decides whether the UI takes a press.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<UiCanvas> canvases = new();

    internal UiSystem(Scene scene) => this.scene = scene;

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => MathF.Min(scene.Context.ScreenWidth / UiCanvas.ReferenceWidth, scene.Context.ScreenHeight / UiCanvas.ReferenceHeight);

    public Vector2 Offset => new(
        (scene.Context.ScreenWidth - (UiCanvas.ReferenceWidth * Scale)) * 0.5f,
        (scene.Context.ScreenHeight - (UiCanvas.ReferenceHeight * Scale)) * 0.5f);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => (canvas * Scale) + Offset;

    /// <summary>The screen point at the centre of a UI element (where a player would press it).</summary>
    public Vector2 ScreenCenterOf(UiRect rect) => CanvasToScreen(rect.ScaledRect.Center);

    /// <summary>A sort order above every canvas but <paramref name="except"/> (at least 1000): where an overlay
    /// of the engine's own (an advertisement, a purchase sheet) goes.</summary>
    public int TopOrder(UiCanvas? except = null)
    {
        var top = 1000;
        foreach (var c in canvases)
        {
            if (c != except)
            {
                top = Math.Max(top, c.SortOrder + 1);
            }
        }

        return top;
    }

    /// <summary>Puts <paramref name="canvas"/> over every other canvas, in its place in the drawing order.</summary>
    public void BringToTop(UiCanvas canvas)
    {
        var top = TopOrder(canvas);
        if (canvas.SortOrder != top)
        {
            Unregister(canvas);
            canvas.SortOrder = top;
            Register(canvas);
        }
    }

    internal void Register(Component c)
    {
        if (c is UiCanvas canvas)
        {
            canvases.Add(canvas);
            canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        }
    }

    internal void Unregister(Component c)
    {
        if (c is UiCanvas canvas)
        {
            canvases.Remove(canvas);
        }
    }

    /// <summary>The topmost element under the screen point that takes presses: an interactable button
    /// (returned) or a graphic that blocks the pointer (taken, no button). Null when the press reaches the game.</summary>
    public bool HitTest(Vector2 screen, out UiButton? button)
    {
        var p = ScreenToCanvas(screen);

        // The topmost is the last one drawn: canvases and trees are walked from the last drawn back, and
        // the first element that takes the press ends the walk.
        var full = new CanvasRect(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && Walk(canvas.GameObject, full, Vector3.One, p, out button))
            {
                return true;
            }
        }

        button = null;
        return false;
    }

    /// <summary>Walks the tree, each element's rectangle made from its parent's: the children from the last
    /// drawn back, then the element itself (drawn under them). True when one of them takes the press.</summary>
    private static bool Walk(GameObject go, CanvasRect parentRect, Vector3 parentScale, Vector2 p, out UiButton? button)
    {
        button = null;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return false;
        }

        // The first live one of each kind, found in one pass over the object's components.
        UiRect? rect = null;
        UiButton? b = null;
        UiGraphic? g = null;
        var scrolls = false;
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.State == LifeState.Destroyed)
            {
                continue;
            }

            switch (c)
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiButton u:
                    b ??= u;
                    break;
                case UiGraphic gr:
                    g ??= gr;
                    break;
                case UiScrollView:
                    scrolls = true;
                    break;
            }
        }

        var pressable = rect != null && b != null && b.Enabled && b.Interactable;
        var blocks = rect != null && g != null && g.Enabled && g.BlocksPointer;
        var children = go.Transform.Children;
        if (children.Count == 0 && !pressable && !blocks)
        {
            // A leaf that takes no press (most texts and pictures): its rectangle is not needed.
            return false;
        }

        var own = parentRect;
        var scale = parentScale * go.Transform.LocalScale;
        var takes = false;
        UiButton? pressed = null;
        if (rect != null)
        {
            own = rect.RectIn(parentRect);

            // Only an element that takes presses, or a scrolling list that bounds its rows, needs the test.
            if (pressable || blocks || scrolls)
            {
                var inside = UiRect.Scaled(own, rect.Pivot, scale).Contains(p);
                if (!inside && scrolls)
                {
                    // A scrolling list takes presses for its rows only inside its view.
                    return false;
                }

                takes = inside && (pressable || blocks);
                pressed = pressable ? b : null;
            }
        }

        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Walk(children[i].GameObject, own, scale, p, out button))
            {
                return true;
            }
        }

        button = takes ? pressed : null;
        return takes;
    }
}
