/*
 * Polls raylib's keyboard and gamepad state and passes it to the GameHost as key presses and held
 * states. Feed goes through the key table, treats Tab apart, then lets FeedPad do the same for the
 * gamepad. It is meant to run once per frame, because raylib reports a press for one frame and a
 * second call would send it again. The stick's state is the one thing remembered between calls.
 */
namespace Gatehold.Desktop;

/// <summary>Turns the keyboard's and the first gamepad's presses into the game's keys (F11 and Alt+Enter stay with the window).</summary>
internal static class KeyboardFeed
{
    private static readonly (KeyboardKey Key, GameKey As)[] Keys =
    [
        (KeyboardKey.Escape, GameKey.Escape),
        (KeyboardKey.P, GameKey.P),
        (KeyboardKey.B, GameKey.B),
        (KeyboardKey.S, GameKey.S),
        (KeyboardKey.K, GameKey.K),
        (KeyboardKey.M, GameKey.M),
        (KeyboardKey.R, GameKey.R),
        (KeyboardKey.T, GameKey.T),
        (KeyboardKey.Space, GameKey.Space),
        (KeyboardKey.Enter, GameKey.Enter),
        (KeyboardKey.KpEnter, GameKey.Enter),
        (KeyboardKey.Up, GameKey.Up),
        (KeyboardKey.Down, GameKey.Down),
        (KeyboardKey.Left, GameKey.Left),
        (KeyboardKey.Right, GameKey.Right),
        (KeyboardKey.W, GameKey.W),
        (KeyboardKey.A, GameKey.A),
        (KeyboardKey.D, GameKey.D),
        (KeyboardKey.F, GameKey.F),
    ];

    private static readonly (GamepadButton Button, GameKey As)[] Buttons =
    [
        (GamepadButton.RightFaceDown, GameKey.PadA),
        (GamepadButton.RightFaceRight, GameKey.PadB),
        (GamepadButton.RightFaceLeft, GameKey.PadX),
        (GamepadButton.RightFaceUp, GameKey.PadY),
        (GamepadButton.LeftFaceUp, GameKey.PadUp),
        (GamepadButton.LeftFaceDown, GameKey.PadDown),
        (GamepadButton.LeftFaceLeft, GameKey.PadLeft),
        (GamepadButton.LeftFaceRight, GameKey.PadRight),
        (GamepadButton.MiddleRight, GameKey.PadStart),
    ];

    // The left stick counts as the d-pad once it is pushed past this, and again only after it came back.
    private const float StickPush = 0.6f;
    /// <summary>
    /// The gap between the two limits stops a trembling stick from repeating: 0.7 sends a press,
    /// 0.5 and then 0.65 send nothing, and after a fall to 0.2 the next 0.65 counts again.
    /// </summary>
    private const float StickRest = 0.3f;
    private static bool stickOut;

    public static void Feed(GameHost host)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (key, game) in Keys)
        {
            // The test is on the game key, so Alt holds back the keypad's Enter as well.
            if (Raylib.IsKeyPressed(key) && !(alt && game == GameKey.Enter))
            {
                host.KeyPress(game);
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            host.KeyPress(shift ? GameKey.BackTab : GameKey.Tab);
        }

        // F is sent both as a press, from the table, and as a held state; the state goes out on
        // each call so that the release arrives too.
        host.KeyHeld(GameKey.F, Raylib.IsKeyDown(KeyboardKey.F));
        FeedPad(host);
    }

    /// <summary>The first connected gamepad: its buttons, and the left stick as the d-pad.</summary>
    private static void FeedPad(GameHost host)
    {
        var pad = -1;
        for (var i = 0; i < 4; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }

        if (pad < 0)
        {
            // Without a pad the button counts as released, so unplugging it during a hold ends the
            // hold.
            host.KeyHeld(GameKey.PadX, false);
            return;
        }

        foreach (var (button, game) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, button))
            {
                host.KeyPress(game);
            }
        }

        host.KeyHeld(GameKey.PadX, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
        var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        // The larger axis counts, not the length of the push: 0.5 on both axes stays below the
        // limit.
        var far = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (!stickOut && far > StickPush)
        {
            stickOut = true;
            // The stronger axis decides and a tie goes to up or down; a positive y is down.
            host.KeyPress(MathF.Abs(x) > MathF.Abs(y) ? (x > 0f ? GameKey.PadRight : GameKey.PadLeft) : (y > 0f ? GameKey.PadDown : GameKey.PadUp));
        }
        else if (stickOut && far < StickRest)
        {
            stickOut = false;
        }
    }
}
