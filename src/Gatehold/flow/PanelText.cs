using System.Globalization;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>
/// A panel's figures written as characters into the label's own buffer, as the HUD writes its numbers: opening a
/// panel again makes no new string. The text shown is the one the joined string would read.
/// </summary>
internal static class PanelText
{
    public const int MaxChars = 96;

    /// <summary>Shows <paramref name="before"/>, the number (invariant digits) and <paramref name="after"/>.</summary>
    public static void Joined(UiText? label, string before, long value, string after = "")
    {
        if (label != null)
        {
            new PanelLine(stackalloc char[MaxChars]).Add(before).Add(value).Add(after).ShowOn(label);
        }
    }

    /// <summary>Shows the amount as <see cref="AbbreviationUtility.AbbreviateNumber"/> labels it.</summary>
    public static void Abbreviated(UiText? label, long value)
    {
        if (label != null)
        {
            new PanelLine(stackalloc char[MaxChars]).AddAbbreviated(value).ShowOn(label);
        }
    }
}

/// <summary>A label's text put together in a buffer on the stack; a text longer than the buffer becomes a string.</summary>
internal ref struct PanelLine(Span<char> buffer)
{
    private readonly Span<char> buffer = buffer;
    private int length;
    private string? spilled;

    public PanelLine Add(ReadOnlySpan<char> part)
    {
        if (spilled == null && part.TryCopyTo(buffer[length..]))
        {
            length += part.Length;
        }
        else
        {
            Spill(part);
        }

        return this;
    }

    public PanelLine Add(string part) => Add(part.AsSpan());

    /// <summary>A whole number in invariant digits.</summary>
    public PanelLine Add(long value) => Add(value, null, CultureInfo.InvariantCulture);

    /// <summary>A whole number as <c>value.ToString(format, culture)</c> writes it.</summary>
    public PanelLine Add(long value, string? format, IFormatProvider culture)
    {
        if (spilled == null && value.TryFormat(buffer[length..], out var n, format, culture))
        {
            length += n;
            return this;
        }

        return Add(value.ToString(format, culture));
    }

    /// <summary>A number as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public PanelLine AddInvariant(float value)
    {
        if (spilled == null && value.TryFormat(buffer[length..], out var n, default, CultureInfo.InvariantCulture))
        {
            length += n;
            return this;
        }

        return Add(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A rate as <see cref="GameManager.FloatText(float)"/> writes it.</summary>
    public PanelLine AddRate(float value)
    {
        if (spilled == null && value.TryFormat(buffer[length..], out var n, "G7", CultureInfo.CurrentCulture))
        {
            length += n;
            return this;
        }

        return Add(GameManager.FloatText(value));
    }

    /// <summary>An amount as <see cref="AbbreviationUtility.AbbreviateNumber"/> labels it.</summary>
    public PanelLine AddAbbreviated(long value)
    {
        if (spilled == null && AbbreviationUtility.TryAbbreviate(value, buffer[length..], out var n))
        {
            length += n;
            return this;
        }

        return Add(AbbreviationUtility.AbbreviateNumber(value));
    }

    public readonly void ShowOn(UiText label)
    {
        if (spilled != null)
        {
            label.Text = spilled;
        }
        else
        {
            label.SetText(buffer[..length]);
        }
    }

    private void Spill(ReadOnlySpan<char> part)
    {
        spilled = string.Concat(spilled ?? new string(buffer[..length]), part);
    }
}
