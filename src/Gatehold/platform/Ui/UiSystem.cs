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
        button = null;
        var taken = false;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Walk(canvas.GameObject, new CanvasRect(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight), Vector3.One, p, ref taken, ref button);
            }
        }

        return taken;
    }

    /// <summary>Walks the tree top-down, each element's rectangle made from its parent's.</summary>
    private static void Walk(GameObject go, CanvasRect parentRect, Vector3 parentScale, Vector2 p, ref bool taken, ref UiButton? button)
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
        }

        if (rect != null && UiRect.Scaled(own, rect.Pivot, scale).Contains(p))
        {
            var b = go.GetComponent<UiButton>();
            if (b != null && b.Enabled && b.Interactable)
            {
                taken = true;
                button = b;
            }
            else
            {
                var g = go.GetComponent<UiGraphic>();
                if (g != null && g.Enabled && g.BlocksPointer)
                {
                    taken = true;
                    button = null;
                }
            }
        }

        // A scrolling list takes presses for its rows only inside its view.
        if (rect != null && go.GetComponent<UiScrollView>() != null && !UiRect.Scaled(own, rect.Pivot, scale).Contains(p))
        {
            return;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, own, scale, p, ref taken, ref button);
        }
    }
}
