using System.Globalization;

namespace Gatehold.Platform;

/// <summary>
/// The number format the game's labels use: the game picks it, from the player's setting, instead of
/// taking the machine's. "." groups digits by default (1500 reads "1.500K"), "," on request ("1,500K");
/// only the grouping changes, so decimals (log lines, plain amounts) keep their ".". The game's thread
/// takes it before each frame.
/// </summary>
public static class NumberCulture
{
    private static readonly CultureInfo Point = Make(UserSettings.PointSeparator);
    private static readonly CultureInfo Comma = Make(UserSettings.CommaSeparator);

    public static CultureInfo For(string? groupSeparator) => groupSeparator == UserSettings.CommaSeparator ? Comma : Point;

    /// <summary>Makes the calling thread format numbers as the context's settings ask.</summary>
    public static void Apply(GameContext context)
    {
        var culture = For(context.UserSettings?.NumberSeparator);
        if (!ReferenceEquals(CultureInfo.CurrentCulture, culture))
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static CultureInfo Make(string group)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberGroupSeparator = group;
        return CultureInfo.ReadOnly(c);
    }
}
