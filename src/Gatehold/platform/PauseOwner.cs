namespace Gatehold.Platform;

/// <summary>Why play is stopped. Each reason is held and released by its own owner.</summary>
public enum PauseReason
{
    /// <summary>A panel of the main screens is shown (game over, victory, level-up, ...).</summary>
    Panel,

    /// <summary>A new turret level is being shown off before the camera.</summary>
    Presentation,

    /// <summary>A full-screen advertisement covers the game.</summary>
    Advert,

    /// <summary>The player's pause menu.</summary>
    Menu,

    /// <summary>The camera or the character moves for a screen (the equipment store).</summary>
    CameraMove,

    /// <summary>The card a session opens under, until its PLAY.</summary>
    StartCard,
}

/// <summary>What stops play when the window loses the focus (the pause menu), as a scene service.</summary>
public interface IFocusLossPause
{
    void FocusLost();
}

/// <summary>
/// The one place that stops and starts game time. Play runs only while no reason is held: the time
/// scale is 0 while any is, and 1 once the last one is released. So a panel closed under a pause menu,
/// or an advertisement closed over a paused panel, never starts play by accident.
/// </summary>
public sealed class PauseOwner
{
    private readonly Clock time;
    private int held;

    internal PauseOwner(Clock time) => this.time = time;

    /// <summary>Called with true when play stops and with false when it runs again.</summary>
    public event Action<bool>? Changed;

    public bool Paused => held != 0;

    public bool Holds(PauseReason reason) => (held & Bit(reason)) != 0;

    /// <summary>That reason is held and no other.</summary>
    public bool HoldsOnly(PauseReason reason) => held == Bit(reason);

    public void Hold(PauseReason reason)
    {
        var was = held;
        held |= Bit(reason);
        time.TimeScale = 0f;
        if (was == 0)
        {
            Changed?.Invoke(true);
        }
    }

    /// <summary>Releases one reason; play runs again when no other reason is held.</summary>
    public void Release(PauseReason reason)
    {
        var was = held;
        held &= ~Bit(reason);
        if (held != 0)
        {
            return;
        }

        time.TimeScale = 1f;
        if (was != 0)
        {
            Changed?.Invoke(false);
        }
    }

    /// <summary>The reasons now held, for reports and logs.</summary>
    public override string ToString()
    {
        if (held == 0)
        {
            return "running";
        }

        var names = new List<string>();
        foreach (var r in Enum.GetValues<PauseReason>())
        {
            if (Holds(r))
            {
                names.Add(r.ToString());
            }
        }

        return string.Join(", ", names);
    }

    private static int Bit(PauseReason reason) => 1 << (int)reason;
}
