namespace Gatehold.Platform;

/// <summary>
/// The scene's two clocks. Real time follows the host's frame steps; game time is real time times
/// <see cref="TimeScale"/>: at 0 game time stands still (a panel pauses the game), at 2 it runs twice as fast.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>The global time scale; negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The game-time step of this frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The real-time step of this frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += realDelta;
        FrameCount++;
    }
}
