using System.Globalization;

namespace Gatehold.Progress;

/// <summary>
/// Short labels for large amounts: the figure is counted in thousandths of the suffix's unit and printed
/// with digit groups, so 1500 reads "1,500K" and 2 345 678 reads "2,345M" (with "," as the group separator).
/// </summary>
public static class AbbrevationUtility
{
    /// <summary>Thresholds and their suffixes, ascending.</summary>
    public static readonly IReadOnlyList<KeyValuePair<long, string>> abbrevations =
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
        // The threshold test is made in single precision, as the labels always were: 999 999 999 reads "999B".
        var magnitude = MathF.Abs((float)number);
        for (var i = abbrevations.Count - 1; i >= 0; i--)
        {
            var threshold = abbrevations[i].Key;
            if (magnitude >= (float)threshold)
            {
                var unit = threshold / 1000L;
                var figure = MathF.Floor((float)(number / unit));
                return figure.ToString("N0", CultureInfo.CurrentCulture) + abbrevations[i].Value;
            }
        }

        return number.ToString(CultureInfo.CurrentCulture);
    }
}
