/*
 * Pins the short number labels, which keep the thousands group and cut off the digits below the
 * chosen unit. The same expectations are put to the string form and to the form that fills a
 * caller's buffer. Because the separator comes from the current culture, each test sets that
 * culture and restores it afterwards, through CultureScope or a finally block.
 */
using System.Globalization;
using Gatehold.Progress;

namespace Gatehold.Tests.Progress;

public sealed class AbbreviationTests
{
    /// <summary>
    /// Digits are cut, not rounded: 2,345,678 gives 2,345M. The step to B comes at 999,999,968
    /// because floats there are 64 apart and that number, halfway, rounds to 1,000,000,000; the
    /// digits still come from the exact value, hence 999B. long.MinValue is included because it has
    /// no positive counterpart in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(5L, "5")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000K")]
    [InlineData(1500L, "1,500K")]
    [InlineData(25_000L, "25,000K")]
    [InlineData(999_999L, "999,999K")]
    [InlineData(1_000_000L, "1,000M")]
    [InlineData(2_345_678L, "2,345M")]
    [InlineData(999_999_967L, "999,999M")]
    [InlineData(999_999_968L, "999B")]
    [InlineData(999_999_999L, "999B")]
    [InlineData(1_000_000_000L, "1,000B")]
    [InlineData(123_456_789_012L, "123,456B")]
    [InlineData(1_000_000_000_000_000L, "1,000qd")]
    [InlineData(1_000_000_000_000_000_000L, "1,000Qn")]
    [InlineData(long.MaxValue, "9,223Qn")]
    [InlineData(-999L, "-999")]
    [InlineData(-1500L, "-1,500K")]
    [InlineData(-1_234_567L, "-1,234M")]
    [InlineData(long.MinValue, "-9,223Qn")]
    public void Labels_with_comma_grouping(long number, string label)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(label, AbbreviationUtility.AbbreviateNumber(number));

        // The HUD's form writes the same characters without a string, and says when they do not fit.
        Span<char> into = stackalloc char[32];
        Assert.True(AbbreviationUtility.TryAbbreviate(number, into, out var n));
        Assert.Equal(label, into[..n].ToString());
        // One character too few must give false; for "0" that means an empty buffer.
        Assert.False(AbbreviationUtility.TryAbbreviate(number, into[..(label.Length - 1)], out var none));
    }

    [Fact]
    public void Labels_follow_the_current_group_separator()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1.500K", AbbreviationUtility.AbbreviateNumber(1500));
        Assert.Equal("2.345M", AbbreviationUtility.AbbreviateNumber(2_345_678));
    }

    [Fact]
    public void A_label_made_before_a_change_of_format_is_not_shown_after_it()
    {
        // The game switches between its two read-only formats at run time; labels are remembered per format.
        var point = Gatehold.Platform.NumberCulture.For(Gatehold.Platform.UserSettings.PointSeparator);
        var comma = Gatehold.Platform.NumberCulture.For(Gatehold.Platform.UserSettings.CommaSeparator);
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The point format comes twice, so the third round shows that its label survives the
            // use of the other format.
            foreach (var (culture, label) in new[] { (point, "1.500M"), (comma, "1,500M"), (point, "1.500M") })
            {
                CultureInfo.CurrentCulture = culture;
                Assert.Equal(label, AbbreviationUtility.AbbreviateNumber(1_500_000));
                // Differs from the number above only in digits that are cut off, so the label is
                // the same.
                Assert.Equal(label, AbbreviationUtility.AbbreviateNumber(1_500_999));
                Assert.Equal("7", AbbreviationUtility.AbbreviateNumber(7));
            }

            // A format the caller may still change is never remembered.
            var mutable = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            CultureInfo.CurrentCulture = mutable;
            Assert.Equal("1,500K", AbbreviationUtility.AbbreviateNumber(1500));
            // The culture object stays the same while its separator changes, so a label remembered
            // by object would now be out of date.
            mutable.NumberFormat.NumberGroupSeparator = " ";
            Assert.Equal("1 500K", AbbreviationUtility.AbbreviateNumber(1500));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }
}

/// <summary>Sets the current culture for the life of a test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo old = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = old;
}
