namespace Gatehold.Platform;

/// <summary>
/// The wall clock: the local date and time the player's device shows. Only what needs a calendar (the
/// daily reward) reads it; everything else runs on the frame clocks. Tests replace it.
/// </summary>
public interface IWallClock
{
    /// <summary>The local time now, with its offset from UTC.</summary>
    DateTimeOffset Now { get; }
}

/// <summary>The device's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static SystemWallClock Instance { get; } = new();

    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>A clock that stands still until it is set or moved (tests, tools).</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTimeOffset now) => Now = now;

    public DateTimeOffset Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

public static class WallClocks
{
    /// <summary>The local calendar day of the clock, as a day number (days since 1 January of year 1).</summary>
    public static int LocalDay(this IWallClock clock) => DateOnly.FromDateTime(clock.Now.DateTime).DayNumber;
}
