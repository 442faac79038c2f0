/*
 * Asks raylib which keys went down since the last frame and hands each listed one to the host as a
 * game key, so Feed belongs in the frame loop once per frame; a second call would send the same
 * presses again.
 */
namespace Gatehold.Desktop;

/// <summary>Turns the keyboard's presses into the game's keys (F11 and Alt+Enter stay with the window).</summary>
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
        (KeyboardKey.Space, GameKey.Space),
        (KeyboardKey.Enter, GameKey.Enter),
        (KeyboardKey.KpEnter, GameKey.Enter),
    ];

    public static void Feed(GameHost host)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, game) in Keys)
        {
            // The mapped key is tested, so Alt blocks both Enter and keypad Enter, while Alt+P
            // still goes through as P.
            if (Raylib.IsKeyPressed(key) && !(alt && game == GameKey.Enter))
            {
                host.KeyPress(game);
            }
        }
    }
}
