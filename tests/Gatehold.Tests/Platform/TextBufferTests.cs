/*
 * Checks that the two text components read back the characters they were given, and that UiText's
 * Version goes up by one only when the new characters differ from the ones held.
 */
using Gatehold.Platform;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class TextBufferTests
{
    [Fact]
    public void A_label_written_as_characters_reads_as_its_text_and_changes_only_when_they_differ()
    {
        var label = new GameObject("label");
        var text = label.AddComponent<UiText>();
        var world = label.AddComponent<Label3D>();

        text.SetText("1,500K");
        world.SetText("12");
        // Taken after the first text, so the checks below measure steps from here.
        var version = text.Version;
        Assert.Equal("1,500K", text.Text);
        Assert.Equal("12", world.Text);

        // The same characters again, from a buffer or as a string, are no change.
        text.SetText("1,500K".AsSpan());
        text.Text = "1,500K";
        Assert.Equal(version, text.Version);
        text.SetText("2,000K");
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("2,000K", text.Text);
        text.SetText("2,001K");
    }
}
