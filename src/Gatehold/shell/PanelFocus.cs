using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;

namespace Gatehold.Shell;

/// <summary>
/// Panels without a mouse: Tab and Shift+Tab (the arrows, a pad's d-pad) move a ring between the buttons
/// of the panel on top, in reading order; Enter, Space or pad A press the one in the ring. A new panel
/// starts on its main control. A button in a list is scrolled into view. The ring and its hint show while
/// the keys or the pad play and hide when the pointer moves.
/// </summary>
public sealed class PanelFocus : Component
{
    public UiRect? Ring;

    /// <summary>The hint at the foot: the keyboard's at 0, the pad's at 1 (keys of the tables).</summary>
    public UiText? Hint;

    public string[] Hints = ["", ""];

    /// <summary>The hint's band, shown with the ring.</summary>
    public GameObject? Band;

    private readonly List<UiButton> buttons = new(16);
    private GameObject? panel;
    private UiButton? focused;

    /// <summary>The button in the ring, when it belongs to the panel on top and can be pressed.</summary>
    public UiButton? Focused => focused is { Interactable: true, IsDestroyed: false } b && b.GameObject.ActiveInHierarchy && panel != null ? b : null;

    /// <summary>The panel (or bottom panel) the ring walks.</summary>
    public GameObject? Root => panel;

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    protected override void OnUpdate()
    {
        var gm = GetService<GameManager>();
        var now = gm != null ? Panel.FocusRoot(gm) : null;
        if (now != panel)
        {
            panel = now;
            focused = MainOf(now);
        }

        var keys = Scene.Keys;
        if (panel != null && keys.Any)
        {
            var step = keys.WasPressed(GameKey.Tab) || keys.WasPressed(GameKey.Down) || keys.WasPressed(GameKey.Right) || keys.WasPressed(GameKey.PadDown) || keys.WasPressed(GameKey.PadRight) ? 1
                : keys.WasPressed(GameKey.BackTab) || keys.WasPressed(GameKey.Up) || keys.WasPressed(GameKey.Left) || keys.WasPressed(GameKey.PadUp) || keys.WasPressed(GameKey.PadLeft) ? -1 : 0;
            if (step != 0)
            {
                Move(step);
            }
        }

        if (panel != null && Focused == null)
        {
            // The focused button went away (its row closed, it turned off): the main control, or the first.
            focused = MainOf(panel);
            if (focused == null)
            {
                Collect();
                focused = buttons.Count > 0 ? buttons[0] : null;
            }
        }

        Show(panel != null && Focused != null && keys.LastDevice != InputDevice.Pointer, keys.LastDevice == InputDevice.Pad);
    }

    private static UiButton? MainOf(GameObject? root) => root?.GetComponent<Panel>()?.PressableMainControl;

    /// <summary>Moves the ring by <paramref name="step"/> buttons, round the ends.</summary>
    public void Move(int step)
    {
        Collect();
        if (buttons.Count == 0)
        {
            focused = null;
            return;
        }

        var at = focused != null ? buttons.IndexOf(focused) : -1;
        at = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        focused = buttons[at];
        ScrollIntoView(focused);
    }

    /// <summary>The panel's pressable buttons in reading order: top to bottom, then left to right in a row; a
    /// list counts as one place (where its view stands), its buttons in the list's own order.</summary>
    private void Collect()
    {
        buttons.Clear();
        panel?.GetComponentsInChildren(buttons, includeInactive: false);
        order.Clear();
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Interactable && b.GameObject.ActiveInHierarchy && b.GetComponent<UiRect>() is { } rect)
            {
                var list = ListOf(b);
                order.Add(new Place(b, list?.GetComponent<UiRect>()?.ScaledRect ?? rect.ScaledRect, list, i));
            }
        }

        // Insertion sort (stable, no allocation).
        for (var i = 1; i < order.Count; i++)
        {
            var p = order[i];
            var j = i - 1;
            while (j >= 0 && Before(p, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = p;
        }

        buttons.Clear();
        foreach (var p in order)
        {
            buttons.Add(p.Button);
        }
    }

    private readonly record struct Place(UiButton Button, CanvasRect Rect, UiScrollView? List, int Index);

    private readonly List<Place> order = new(16);

    private static bool Before(Place a, Place b)
    {
        if (a.List != null && a.List == b.List)
        {
            return a.Index < b.Index;
        }

        var dy = a.Rect.Center.Y - b.Rect.Center.Y;
        if (MathF.Abs(dy) > MathF.Min(a.Rect.Height, b.Rect.Height) * 0.5f)
        {
            return dy > 0f;
        }

        return a.Rect.Center.X < b.Rect.Center.X;
    }

    private static UiScrollView? ListOf(UiButton button)
    {
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScrollView>() is { } list)
            {
                return list;
            }
        }

        return null;
    }

    /// <summary>Scrolls the list holding the button, if any, so the whole button is inside its view.</summary>
    public static void ScrollIntoView(UiButton button)
    {
        if (ListOf(button) is { } list && list.GetComponent<UiRect>() is { } view)
        {
            var r = button.GetComponent<UiRect>()!.ScaledRect;
            var v = view.ScaledRect;
            if (r.Y + r.Height > v.Y + v.Height)
            {
                list.ScrollTo(list.Offset - ((r.Y + r.Height) - (v.Y + v.Height)));
            }
            else if (r.Y < v.Y)
            {
                list.ScrollTo(list.Offset + (v.Y - r.Y));
            }
        }
    }

    private void Show(bool visible, bool pad)
    {
        if (Ring == null)
        {
            return;
        }

        if (Ring.GameObject.ActiveSelf != visible)
        {
            Ring.GameObject.SetActive(visible);
            Band?.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        var r = Focused!.GetComponent<UiRect>()!.ScaledRect;
        const float pad2 = 10f;
        Ring.Place(Vector2.Zero, new Vector2(r.X - pad2, r.Y - pad2), new Vector2(r.Width + (2f * pad2), r.Height + (2f * pad2)), Vector2.Zero);
        if (Hint != null)
        {
            Hint.Text = this.Tr(Hints[pad ? 1 : 0]);
        }
    }

    /// <summary>The ring and its hint on a canvas above every other.</summary>
    public static PanelFocus Build(Scene scene, string keyHint, string padHint)
    {
        var canvas = scene.Create<UiCanvas>("FocusCanvas");
        canvas.SortOrder = 40;
        var focus = canvas.GameObject.AddComponent<PanelFocus>();
        var ring = Ui.Rect(canvas.Transform, "FocusRing");
        const float width = 8f;
        var colour = Rgb(1f, 0.86f, 0.2f);
        for (var i = 0; i < 4; i++)
        {
            var side = Ui.Image(ring.Transform, "Side" + i, colour, ImageShape.Rectangle).Rect!;
            side.AnchorMin = i switch { 0 => new Vector2(0f, 1f), 1 => Vector2.Zero, 2 => Vector2.Zero, _ => new Vector2(1f, 0f) };
            side.AnchorMax = i switch { 0 => Vector2.One, 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, 1f), _ => Vector2.One };
            side.Pivot = new Vector2(0.5f, 0.5f);
            side.AnchoredPosition = Vector2.Zero;
            side.SizeDelta = new Vector2(width, width);
        }

        // The hint stands in a dark band at the foot of the screen, clear of the panels' buttons.
        var band = Ui.Image(canvas.Transform, "FocusHintBand", Rgb(0.08f, 0.06f, 0.04f, 0.78f));
        band.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(1000f, 64f), new Vector2(0.5f, 0f));
        var hint = Words.Fitted(Ui.Text(band.Transform, "FocusHint", scene.Context.Texts[keyHint], 34f, Rgb(1f, 0.97f, 0.88f)));
        hint.Rect!.Stretch();
        band.GameObject.SetActive(false);
        focus.Band = band.GameObject;
        focus.Ring = ring;
        focus.Hint = hint;
        focus.Hints = [keyHint, padHint];
        ring.GameObject.SetActive(false);
        return focus;
    }
}
