/*
 * Checks the path a script takes from text to steps. Parse turns text into steps or throws a
 * ScriptException that names the line; Check then compares the steps with a view size and run
 * length, and CheckRecording holds a parsed script to the narrower rules of a recording. Load does
 * the same reading from disk, so its tests write real files in a temporary folder and delete it in
 * a finally block. The other tests work on strings alone and need neither a game nor a file.
 */
using System.Text;
using Gatehold.Shell;

namespace Gatehold.Tests.Shell;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("at 1 jump BuyButton", 1, "unknown action 'jump'")]
    [InlineData("tap BuyButton", 1, "starts with 'at SECONDS'")]
    [InlineData("at", 1, "'at' needs a time")]
    [InlineData("at soon tap BuyButton", 1, "bad time 'soon'")]
    [InlineData("at -1 tap BuyButton", 1, "bad time '-1'")]
    [InlineData("at NaN tap BuyButton", 1, "bad time 'NaN'")]
    [InlineData("at 1e99 tap BuyButton", 1, "bad time '1e99'")]
    [InlineData("at 2", 1, "no action after the time")]
    [InlineData("at 2 tap BuyButton\n# fine\nat 1 tap BuyButton", 3, "at 1 comes before the 2 of line 1")]
    [InlineData("at 1 tap", 1, "tap needs a control")]
    [InlineData("at 1 tap \"COLLECT", 1, "quoted text is not closed")]
    [InlineData("at 1 tap BuyButton #0", 1, "bad match number '#0'")]
    [InlineData("at 1 tap BuyButton Other", 1, "too much after 'tap'")]
    [InlineData("at 1 tap name \"Buy clothes 3\" extra", 1, "too much after 'tap'")]
    [InlineData("at 1 tap? drop now", 1, "too much after 'tap?'")]
    [InlineData("at 1 tap storage 12", 1, "bad slot 'storage 12' (storage 0-11)")]
    [InlineData("at 1 drag front 4 to storage 0", 1, "bad slot 'front 4' (front 0-3)")]
    [InlineData("at 1 drag storage 1 front 2", 1, "drag needs 'drag SLOT to SLOT'")]
    [InlineData("at 1 drag storage 1 to", 1, "a slot is 'storage N'")]
    [InlineData("at 1 drag storage 1 to front 0\nat 1.05 tap BuyButton", 2, "falls in the drag of line 1, which lets go at 1.1")]
    [InlineData("at 1 press 10", 1, "press needs a point")]
    [InlineData("at 1 press -3 10", 1, "bad point '-3 10'")]
    [InlineData("at 1 down 3 x", 1, "bad point '3 x'")]
    [InlineData("at 1 report", 1, "report needs one file name")]
    [InlineData("at 1 key Q", 1, "key needs one of Escape, P")]
    [InlineData("at 1 key 3", 1, "key needs one of")]
    [InlineData("at 1 screenshot out/a.jpg", 1, "ending in .png")]
    [InlineData("at 1 end\nat 2 tap BuyButton", 2, "comes after the end of line 1")]
    [InlineData("# seed twelve\nat 1 end", 1, "the header's seed must be an integer from 0 to 2147483647, not 'twelve'")]
    [InlineData("# seed -1\nat 1 end", 1, "not '-1'")]
    [InlineData("# seed 2147483648\nat 1 end", 1, "not '2147483648'")]
    [InlineData("# seed 4\n# view 540x960\n# seed 4\nat 1 end", 3, "gives its seed twice (first in line 1)")]
    [InlineData("at 1 key P,B", 1, "key needs one of")]
    [InlineData("at 1 key \"P\"", 1, "key needs one of")]
    public void A_bad_line_stops_the_script_with_one_line_naming_it(string text, int line, string expected)
    {
        // The name is just a label for the message; Parse reads the text it is given and opens no
        // file.
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("s.txt", text));
        Assert.StartsWith($"s.txt line {line}: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The asserts index the steps by their order in the text, header comments not counted: the tap
    /// at 1.5 is step 0 and the end at 15 is step 15. A line added in the middle shifts the indexes
    /// after it.
    /// </summary>
    [Fact]
    public void Good_lines_read_as_their_actions_with_comments_quotes_and_match_numbers()
    {
        // Nothing may follow an end, so the Replace takes out the one at 13 and a new one goes on
        // after the last tap. The tap at 3.1 comes just as the drag begun at 3 lets go, which
        // shows that a step may start at that very moment.
        var s = InputScript.Parse("s.txt", """
            # gatehold recording
            # version 1.2.3
            # seed 7
            # view 540x960
            at 1.5 tap BuyButton          # a comment
            at 2 tap "COLLECT #1" #2      # a quoted '#', then the second match
            at 2 tap? NextDayButton#3
            at 3 drag storage 4 to front 1
            at 3.1 tap storage 4
            at 4 press 270 480
            at 6 down 100 200
            at 6.2 move -5 1e3
            at 6.4 up 150.25 260
            at 7 key Escape
            at 10 report "out dir/after buy.json"
            at 12 screenshot out/panel.png
            at 13 end
            at 14 tap name "Buy clothes 3" #2   # a name with spaces
            at 14 tap? name "Buy clothes 3"
            at 14 tap? drop
            """.Replace("at 13 end\n", string.Empty, StringComparison.Ordinal) + "\nat 15 end");
        Assert.True(s.IsRecording);
        Assert.Equal(("1.2.3", 7, (540, 960)), (s.Version, s.Seed, s.View));
        var a = s.Steps;
        // Fifteen actions and the final end; comment lines, the four header lines among them, make
        // no steps.
        Assert.Equal(16, a.Count);
        // With the word 'name' the quoted text is a control's name, so ByLabel is false. Without
        // it, as in step 1, quoted text is matched as a label and ByLabel is true.
        Assert.Equal((ScriptVerb.Tap, "Buy clothes 3", false, 2), (a[12].Verb, a[12].Control, a[12].ByLabel, a[12].Match));
        // With no '#N' given the match is 1, the first, so match numbers count from one and '#0'
        // is refused above.
        Assert.Equal((ScriptVerb.TapIfShown, "Buy clothes 3", false, 1), (a[13].Verb, a[13].Control, a[13].ByLabel, a[13].Match));
        Assert.Equal((ScriptVerb.TapIfShown, true), (a[14].Verb, a[14].Drop));
        Assert.Equal((ScriptVerb.Key, GameKey.Escape), (a[9].Verb, a[9].Key));
        // Times become frames at 60 a second: 1.5 s gives frame 90, and the end at 15 s gives
        // frame 900.
        Assert.Equal((ScriptVerb.Tap, "BuyButton", false, 1, 90L), (a[0].Verb, a[0].Control, a[0].ByLabel, a[0].Match, a[0].Frame));
        // A '#' inside quotes belongs to the text; the one after the closing quote is the match
        // number, and the one after that starts a comment.
        Assert.Equal(("COLLECT #1", true, 2), (a[1].Control, a[1].ByLabel, a[1].Match));
        // The match number may also stand right against the name, as in 'NextDayButton#3'.
        Assert.Equal((ScriptVerb.TapIfShown, "NextDayButton", 3), (a[2].Verb, a[2].Control, a[2].Match));
        Assert.Equal((new SlotRef(SlotRow.Storage, 4), new SlotRef(SlotRow.Front, 1)), (a[3].Slot!.Value, a[3].To!.Value));
        Assert.Equal(new SlotRef(SlotRow.Storage, 4), a[4].Slot);
        Assert.Equal((ScriptVerb.Press, 270d, 480d), (a[5].Verb, a[5].X, a[5].Y));
        // A move may have a negative coordinate and an exponent (1e3 is 1000), though a press at
        // -3 is refused while parsing.
        Assert.Equal((ScriptVerb.Move, -5d, 1000d), (a[7].Verb, a[7].X, a[7].Y));
        Assert.Equal("out dir/after buy.json", a[10].Path);
        Assert.Equal((ScriptVerb.End, 900L), (a[15].Verb, a[15].Frame));
    }

    [Fact]
    public void The_check_refuses_presses_outside_the_view_and_warns_of_what_is_not_played()
    {
        // Parse accepts the point 100 900 because it knows no view size; only Check, which is
        // given one, can refuse it.
        var s = InputScript.Parse("s.txt", "at 1 press 100 900\nat 2 screenshot a.png\nat 90 tap BuyButton");
        // With a height of 600 the y of 900 is outside, and that throws instead of adding a
        // warning.
        var e = Assert.Throws<ScriptException>(() => s.Check(540, 600, windowed: false, runSeconds: null));
        Assert.Equal("s.txt line 1: the point 100 900 is outside the 540x600 view", e.Message);

        // At a height of 960 the press is inside. What is left does not stop the run: a screenshot
        // without a window, and a tap at 90 s in a run of 60 s.
        var warnings = s.Check(540, 960, windowed: false, runSeconds: 60);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("line 2: screenshot skipped", warnings[0]);
        Assert.Contains("line 3: due at 90 s, after the run ends at 60 s", warnings[1]);
        // With a window and no time limit both reasons for a warning are gone, so the list is
        // empty.
        Assert.Empty(s.Check(540, 960, windowed: true, runSeconds: null));
    }

    /// <summary>
    /// The two size cases go just over the limits: the long line is MaxLineLength characters plus
    /// the nine of 'at 1 tap ', and the last file has one line break more than MaxLines. In the
    /// Latin-1 case the accented letter is a single byte, which is not valid UTF-8 before a quote.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "binary", [0x61, 0x74, 0x20, 0x31, 0x00, 0x01, 0x02], "is not a text file" },
        { "latin1", Encoding.Latin1.GetBytes("at 1 tap \"Caf\u00e9\"\n"), "is not a text file (it is not UTF-8" },
        { "long-line", Encoding.ASCII.GetBytes("at 1 tap " + new string('x', InputScript.MaxLineLength)), "line 1: longer than 10000 characters" },
        { "too-many", Encoding.ASCII.GetBytes(new string('\n', InputScript.MaxLines + 1)), "is longer than 1,000,000 lines" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_script_is_refused_with_one_line(string name, byte[] bytes, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-script-").FullName;
        try
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            var e = Assert.Throws<ScriptException>(() => InputScript.Load(path));
            // The message must open with the full path, so a user can tell which file was refused.
            Assert.StartsWith(path, e.Message);
            Assert.Contains(expected, e.Message);

            // The same folder serves two more refusals: a path with nothing at it, and the folder
            // itself given as the script. Both must be a ScriptException too, not a raw
            // input/output error.
            Assert.Contains("no such file", Assert.Throws<ScriptException>(() => InputScript.Load(Path.Combine(dir, "missing"))).Message);
            Assert.Contains("is a folder", Assert.Throws<ScriptException>(() => InputScript.Load(dir)).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_of_a_million_lines_with_a_byte_order_mark_and_crlf_reads()
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-script-").FullName;
        try
        {
            var path = Path.Combine(dir, "ok.txt");
            // The first line ends in CR LF and the rest in LF, so one file tests mixed line ends.
            var text = new StringBuilder("at 0 tap BuyButton\r\n");
            // One line, then MaxLines - 2 empty ones, then the end without a line break: 1 +
            // 999,998 + 1 is exactly the million allowed.
            text.Append('\n', InputScript.MaxLines - 2).Append("at 1 end");
            File.WriteAllText(path, text.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            var s = InputScript.Load(path);
            Assert.Equal(2, s.Steps.Count);
            // A byte order mark left in the text would spoil the first 'at', and a CR left on the
            // line would become part of the name.
            Assert.Equal("BuyButton", s.Steps[0].Control);
            // Empty lines make no steps but are counted, so the second step carries the number of
            // the last line.
            Assert.Equal(InputScript.MaxLines, s.Steps[1].Line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private const string Header = "# gatehold recording\n# version 1.0\n# seed 3\n# view 1080x1920\n";

    [Theory]
    [InlineData("at 0.5 down 10 20\nat 0.6 move 11 21.5\nat 0.7 up 11 21.5\nat 1 key Escape\nat 2 end\n", 0, null)]
    [InlineData("at 0.5 down 10 20\nat 2 end\n# a note after the end\n\n", 0, null)]
    [InlineData("at 0.5 tap BuyButton\nat 2 end\n", 5, "not 'tap' (play scripts with --input)")]
    [InlineData("at 0.5 tap? BuyButton\nat 2 end\n", 5, "not 'tap?'")]
    [InlineData("at 0.5 press 1 1\nat 2 end\n", 5, "not 'press'")]
    [InlineData("at 0.5 drag storage 0 to front 0\nat 2 end\n", 5, "not 'drag'")]
    [InlineData("at 0.5 report r.json\nat 2 end\n", 5, "not 'report'")]
    [InlineData("at 0.5 down 1 1\nat 1 screenshot s.png\nat 2 end\n", 6, "not 'screenshot'")]
    [InlineData("at 0.5 down 10 20\nat 0.6 up 10 2", 6, "stops without its 'end' line (it was cut short)")] // cut mid-number
    [InlineData("at 0.5 down 10 20\n\n", 5, "stops without its 'end' line")]
    [InlineData("", 4, "stops without its 'end' line")]
    public void A_recording_plays_only_pointer_and_key_events_up_to_its_end(string body, int line, string? refused)
    {
        // Each of these bodies is a valid script, so Parse must succeed; the refusals come from
        // CheckRecording alone.
        var script = InputScript.Parse("rec.txt", Header + body);
        if (refused == null)
        {
            script.CheckRecording();
            return;
        }

        var e = Assert.Throws<ScriptException>(script.CheckRecording);
        Assert.StartsWith($"rec.txt line {line}: ", e.Message);
        Assert.Contains(refused, e.Message);
    }

    /// <summary>
    /// Here the cut leaves a line that cannot be read, so Parse already throws. A cut that leaves a
    /// valid shorter number, such as '10 2', gets through Parse and is only caught by the missing
    /// end.
    /// </summary>
    [Theory]
    [InlineData("at 0.5 down 10 20\nat 0.6 up 10 2x", "line 6: bad point '10 2x'")] // cut in a number's place
    [InlineData("at 0.5 down 10 20\nat 0.6 u", "line 6: unknown action 'u'")]
    [InlineData("at 0.5 down 10 20\nat 0.", "line 6: no action after the time")]
    public void A_recording_cut_inside_its_last_line_is_refused_by_that_line(string body, string expected)
    {
        Assert.Contains(expected, Assert.Throws<ScriptException>(() => InputScript.Parse("rec.txt", Header + body)).Message);
    }
}
