namespace Gatehold.Platform;

/// <summary>The keys the game answers to; the window and input scripts turn real keys into these.</summary>
public enum GameKey
{
    Escape,
    P,
    B,
    S,
    K,
    M,
    R,
    Space,
    Enter,
    F11,
}

/// <summary>
/// Key presses, queued by the host between frames and seen for one whole frame, as the pointer's are.
/// A key pressed twice before a frame counts once.
/// </summary>
public sealed class KeyInput
{
    private int queued;
    private int pressed;

    public void Queue(GameKey key) => queued |= 1 << (int)key;

    /// <summary>The key was pressed since the last frame.</summary>
    public bool WasPressed(GameKey key) => (pressed & (1 << (int)key)) != 0;

    public bool Any => pressed != 0;

    internal void DispatchFrame()
    {
        pressed = queued;
        queued = 0;
    }

    /// <summary>The key of that name (case-insensitive: "Escape", "b", "F11"), for scripts.</summary>
    public static bool TryParse(string name, out GameKey key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);
}
