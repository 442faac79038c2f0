using System.Numerics;
using Gatehold.Platform.Ui;

namespace Gatehold.Platform;

/// <summary>
/// The one pointer (the primary mouse button). The host queues presses, moves and releases; at the
/// start of each frame they are applied in order. A press on an interactable UI control is taken by
/// the UI (the game does not see it as a press); releases and moves always reach the game. A button
/// clicks when it is pressed and released over it.
/// </summary>
public sealed class PointerInput
{
    private readonly Scene scene;
    private readonly Queue<(PointerEventKind Kind, Vector2 Position, float Wheel)> queue = new();
    private UiButton? pressedButton;

    internal PointerInput(Scene scene) => this.scene = scene;

    /// <summary>Screen position in pixels from the bottom-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The pointer went down this frame and the UI did not take it.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool Held { get; private set; }

    /// <summary>The press of this frame was taken by the UI.</summary>
    public bool PressTakenByUi { get; private set; }

    /// <summary>Where the pointer last went down (taken by the UI or not).</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Notches the mouse wheel turned this frame (positive away from the player), and where.</summary>
    public float Wheel { get; private set; }

    public Vector2 WheelPosition { get; private set; }

    public void Queue(PointerEventKind kind, Vector2 position) => queue.Enqueue((kind, position, 0f));

    /// <summary>Queues a turn of the mouse wheel by <paramref name="notches"/> over the screen point.</summary>
    public void QueueWheel(Vector2 position, float notches)
    {
        if (float.IsFinite(notches) && notches != 0f)
        {
            queue.Enqueue((PointerEventKind.Wheel, position, notches));
        }
    }

    /// <summary>The press now held clicks nothing when it is released (a drag that scrolled a list).</summary>
    public void CancelPress()
    {
        if (pressedButton != null)
        {
            pressedButton.Pressed = false;
            pressedButton = null;
        }
    }

    /// <summary>Applies the queued events; the flags of the last frame are cleared first and then hold for this whole frame.</summary>
    internal void DispatchFrame()
    {
        Pressed = false;
        Released = false;
        PressTakenByUi = false;
        Wheel = 0f;
        while (queue.Count > 0)
        {
            var (kind, pos, notches) = queue.Dequeue();
            if (kind == PointerEventKind.Wheel)
            {
                Wheel += notches;
                WheelPosition = pos;
                continue;
            }

            if (kind == PointerEventKind.Down || pos != Position)
            {
                scene.Keys.PointerUsed();
            }

            Position = pos;
            switch (kind)
            {
                case PointerEventKind.Down:
                    Held = true;
                    PressPosition = pos;
                    if (scene.Ui.HitTest(pos, out var button))
                    {
                        PressTakenByUi = true;
                        pressedButton = button;
                        if (button != null)
                        {
                            button.Pressed = true;
                        }
                    }
                    else
                    {
                        Pressed = true;
                    }

                    break;
                case PointerEventKind.Up:
                    Held = false;
                    Released = true;
                    var pressed = pressedButton;
                    pressedButton = null;
                    if (pressed != null)
                    {
                        pressed.Pressed = false;
                        if (scene.Ui.HitTest(pos, out var over) && over == pressed && pressed.IsActiveAndEnabled && pressed.Interactable)
                        {
                            pressed.Click();
                        }
                    }

                    break;
            }
        }
    }

    internal void EndFrame()
    {
    }
}

public enum PointerEventKind
{
    Down,
    Move,
    Up,

    /// <summary>The mouse wheel turned; it moves neither the pointer nor a press.</summary>
    Wheel,
}
