namespace Gatehold.Platform;

/// <summary>The keys and pad buttons the game answers to; the window and input scripts turn real ones into these.</summary>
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
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    D,
    F,
    T,
    Tab,

    /// <summary>Shift+Tab.</summary>
    BackTab,

    // The first connected gamepad, its buttons named as the common layout prints them.
    PadA,
    PadB,
    PadX,
    PadY,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadStart,
}

/// <summary>What the player last played with: it decides which hints show.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}

/// <summary>
/// Key presses, queued by the host between frames and seen for one whole frame, as the pointer's are.
/// A key pressed twice before a frame counts once. Keys held down (the shot's repeat) are told apart.
/// </summary>
public sealed class KeyInput
{
    private const long PadKeys = ~((1L << (int)GameKey.PadA) - 1);

    private long queued;
    private long pressed;
    private long held;

    public void Queue(GameKey key) => queued |= 1L << (int)key;

    /// <summary>The key went down (true) or up; a key held is also pressed the frame it goes down.</summary>
    public void SetHeld(GameKey key, bool down)
    {
        if (down)
        {
            held |= 1L << (int)key;
        }
        else
        {
            held &= ~(1L << (int)key);
        }
    }

    /// <summary>The key was pressed since the last frame.</summary>
    public bool WasPressed(GameKey key) => (pressed & (1L << (int)key)) != 0;

    /// <summary>The key is held down now (only keys the host reports as held).</summary>
    public bool IsHeld(GameKey key) => (held & (1L << (int)key)) != 0;

    public bool Any => pressed != 0;

    /// <summary>The device of the last key, pad button or pointer use.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The pointer was used (moved or pressed): the keyboard's and pad's hints give way.</summary>
    public void PointerUsed() => LastDevice = InputDevice.Pointer;

    internal void DispatchFrame()
    {
        pressed = queued;
        queued = 0;
        if (pressed != 0)
        {
            LastDevice = (pressed & PadKeys) != 0 ? InputDevice.Pad : InputDevice.Keyboard;
        }
    }

    /// <summary>The key of that name (case-insensitive: "Escape", "b", "F11"), for scripts.</summary>
    public static bool TryParse(string name, out GameKey key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);
}
