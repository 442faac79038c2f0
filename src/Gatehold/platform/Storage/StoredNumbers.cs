using System.Globalization;

namespace Gatehold.Platform.Storage;

/// <summary>The storage class a value was found in.</summary>
internal enum StoredKind : byte
{
    /// <summary>NULL or a blob: no getter's type.</summary>
    Other,
    Integer,
    Real,
    Text,
}

/// <summary>What a numeric getter made of a stored value.</summary>
internal enum NumberRead : byte
{
    /// <summary>Stored in the getter's own class.</summary>
    Exact,

    /// <summary>A finite number in another class, read as the getter's type.</summary>
    Converted,

    /// <summary>Not a number the getter can return: the getter gives its fallback.</summary>
    Unusable,
}

/// <summary>
/// How the numeric getters read a value: an int from an INTEGER in range, from an integral REAL or from
/// integral numeric text; a float from a REAL, an INTEGER or numeric text. NaN and the infinities are
/// no numbers; a finite REAL beyond the float range reads as the largest float of its sign.
/// </summary>
internal static class StoredNumbers
{
    public static NumberRead AsInt(StoredKind kind, long integer, double real, string? text, out int value)
    {
        value = 0;
        switch (kind)
        {
            case StoredKind.Integer when integer is >= int.MinValue and <= int.MaxValue:
                value = (int)integer;
                return NumberRead.Exact;
            case StoredKind.Real:
                return IntegralInt(real, out value) ? NumberRead.Converted : NumberRead.Unusable;
            case StoredKind.Text:
                return TryParse(text, out var d) && IntegralInt(d, out value) ? NumberRead.Converted : NumberRead.Unusable;
            default:
                return NumberRead.Unusable;
        }
    }

    public static NumberRead AsLong(StoredKind kind, long integer, double real, string? text, out long value)
    {
        value = 0L;
        switch (kind)
        {
            case StoredKind.Integer:
                value = integer;
                return NumberRead.Exact;
            case StoredKind.Real:
                return IntegralLong(real, out value) ? NumberRead.Converted : NumberRead.Unusable;
            case StoredKind.Text:
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
                {
                    return NumberRead.Converted;
                }

                return TryParse(text, out var d) && IntegralLong(d, out value) ? NumberRead.Converted : NumberRead.Unusable;
            default:
                return NumberRead.Unusable;
        }
    }

    public static NumberRead AsFloat(StoredKind kind, long integer, double real, string? text, out float value)
    {
        value = 0f;
        switch (kind)
        {
            case StoredKind.Real when double.IsFinite(real):
                value = ToFloat(real);
                return Math.Abs(real) <= float.MaxValue ? NumberRead.Exact : NumberRead.Converted;
            case StoredKind.Integer:
                value = integer;
                return NumberRead.Converted;
            case StoredKind.Text when TryParse(text, out var d):
                value = ToFloat(d);
                return NumberRead.Converted;
            default:
                return NumberRead.Unusable;
        }
    }

    /// <summary>The stored value as a log shows it: "37.0 (REAL)", "'abc' (TEXT)", "NULL".</summary>
    public static string Describe(StoredKind kind, long integer, double real, string? text) => kind switch
    {
        StoredKind.Integer => integer.ToString(CultureInfo.InvariantCulture) + " (INTEGER)",
        StoredKind.Real => real.ToString("R", CultureInfo.InvariantCulture) + " (REAL)",
        StoredKind.Text => "'" + Short(text ?? string.Empty) + "' (TEXT)",
        _ => "NULL or a blob",
    };

    private static bool TryParse(string? text, out double d) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);

    private static bool IntegralInt(double d, out int value)
    {
        value = 0;
        if (!double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
        {
            return false;
        }

        value = (int)d;
        return true;
    }

    // 2^63 is the first double past the long range; every double below it converts exactly.
    private static bool IntegralLong(double d, out long value)
    {
        value = 0L;
        if (!double.IsFinite(d) || d != Math.Floor(d) || d < -9.2233720368547758e18 || d >= 9.2233720368547758e18)
        {
            return false;
        }

        value = (long)d;
        return true;
    }

    private static float ToFloat(double d) => (float)Math.Clamp(d, -float.MaxValue, float.MaxValue);

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
