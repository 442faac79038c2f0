using System.Globalization;

namespace Gatehold.Progress;

/// <summary>
/// Short labels for large amounts: the figure is counted in thousandths of the suffix's unit and printed
/// with digit groups, so 1500 reads "1,500K" and 2 345 678 reads "2,345M" (with "," as the group separator).
/// </summary>
public static class AbbreviationUtility
{
    /// <summary>Thresholds and their suffixes, ascending.</summary>
    public static readonly IReadOnlyList<KeyValuePair<long, string>> Abbreviations =
    [
        new(1_000L, "K"),
        new(1_000_000L, "M"),
        new(1_000_000_000L, "B"),
        new(1_000_000_000_000L, "T"),
        new(1_000_000_000_000_000L, "qd"),
        new(1_000_000_000_000_000_000L, "Qn"),
    ];

    /// <summary>The label of <paramref name="number"/> in the current culture's number format.</summary>
    public static string AbbreviateNumber(long number)
    {
        var culture = CultureInfo.CurrentCulture;
        var i = Tier(number, out var figure);
        if (i >= 0)
        {
            return figure.ToString("N0", culture) + Abbreviations[i].Value;
        }

        // Plain numbers below a thousand: the figure is the number itself.
        return number.ToString(culture);
    }

    /// <summary>The abbreviation that <paramref name="number"/> takes (-1 for none) and its figure in that unit.
    /// The threshold test is made in single precision, as the labels always were: 999 999 999 reads "999B".</summary>
    private static int Tier(long number, out float figure)
    {
        var magnitude = MathF.Abs((float)number);
        for (var i = Abbreviations.Count - 1; i >= 0; i--)
        {
            var threshold = Abbreviations[i].Key;
            if (magnitude >= (float)threshold)
            {
                figure = MathF.Floor((float)(number / (threshold / 1000L)));
                return i;
            }
        }

        figure = 0f;
        return -1;
    }

    /// <summary>Writes the label of <paramref name="number"/> (the same text as <see cref="AbbreviateNumber"/>)
    /// into <paramref name="destination"/> without making a string; false if it does not fit.</summary>
    public static bool TryAbbreviate(long number, Span<char> destination, out int written)
    {
        var culture = CultureInfo.CurrentCulture;
        var i = Tier(number, out var figure);
        if (i < 0)
        {
            return number.TryFormat(destination, out written, default, culture);
        }

        var suffix = Abbreviations[i].Value;
        if (!figure.TryFormat(destination, out written, "N0", culture) || !suffix.TryCopyTo(destination[written..]))
        {
            written = 0;
            return false;
        }

        written += suffix.Length;
        return true;
    }
}
