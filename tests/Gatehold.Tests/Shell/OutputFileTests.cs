/*
 * Tests where output may be written and how it gets there. xUnit makes a new instance for each
 * case, so the constructor lays out a fresh folder of data files, links and old outputs, and
 * Dispose deletes it. Refusal answers for paths given on the command line, ScriptRefusal for those
 * named in a script, and both return null when the path is allowed. ScriptedPlay.Prepare applies
 * these rules to a whole script, while the last tests write real files through OutputFile and
 * PointerRecorder.
 */
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>The files written for the command line and for scripts: where they may go and how they are put there.</summary>
[Collection(ChildProcesses.Name)]
public sealed class OutputFileTests : IDisposable
{
    /// <summary>
    /// Just enough for old.png to be taken as a picture by ScriptRefusal; it is not a complete
    /// image.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    private readonly string root = Directory.CreateTempSubdirectory("gatehold-out-").FullName;

    public OutputFileTests()
    {
        // A data folder with its store, lock and log; beside it what a player keeps elsewhere.
        Directory.CreateDirectory(At("data"));
        // Takes the names from OutputFile itself, so a name added there also gets a file here.
        foreach (var own in OutputFile.DataFolderFiles)
        {
            File.WriteAllText(At("data/" + own), "the player's");
        }

        File.WriteAllText(At("notes.txt"), "the player's notes");
        File.WriteAllText(At("settings.json"), """{ "volume": 0.5 }""");
        // Has the fields that let it pass as a report. The settings.json above is valid JSON as
        // well but lacks them, and must be refused.
        File.WriteAllText(At("old.json"), """{ "frames": 60, "gameSeconds": 1.0, "coins": 3 }""");
        File.WriteAllBytes(At("old.png"), Png);
        File.WriteAllText(At("empty.json"), string.Empty);
        File.WriteAllText(At("play.txt"), "at 1 end\n");
        // One link leads to a real file and the next to a path that does not exist; a check that
        // follows links would see the second as free to write.
        File.CreateSymbolicLink(At("link.json"), At("notes.txt"));
        File.CreateSymbolicLink(At("dangling.json"), At("nowhere"));
        Directory.CreateSymbolicLink(At("data-link"), At("data"));
        Directory.CreateDirectory(At("folder.json"));
        if (OperatingSystem.IsLinux())
        {
            // A second name for the same file, which no comparison of paths can reveal. It is made
            // only on Linux, where the test that uses it runs.
            Hardlink(At("data/prefs.db"), At("copy.json"));
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string At(string relative) => Path.Combine(root, relative);

    /// <summary>
    /// The data folder as such is not closed: data/report.json is allowed, while a store or log
    /// name is refused in any folder, even through a linked one. A plain link is refused whatever
    /// it points at.
    /// </summary>
    [Theory]
    [InlineData("data/prefs.db", "a file of a game data folder")]
    [InlineData("data/prefs.db-wal", "a file of a game data folder")]
    [InlineData("data/gatehold.lock", "a file of a game data folder")]
    [InlineData("data/gatehold.log.1", "a file of a game data folder")]
    [InlineData("elsewhere/prefs.db-shm", "a file of a game data folder")] // any folder's, even one not there yet
    [InlineData("prefs.db-journal", "a file of a game data folder")]
    [InlineData("data/prefs.db.damaged-20270103-1200", "a file of a game data folder")]
    [InlineData("data-link/gatehold.log", "a file of a game data folder")]
    [InlineData("link.json", "symbolic link")]
    [InlineData("dangling.json", "symbolic link")]
    [InlineData("data-link", "symbolic link")]
    [InlineData("folder.json", "a folder")]
    [InlineData("play.txt", "the script this run plays")]
    [InlineData("data/report.json", null)]
    [InlineData("notes.txt", null)] // the command line names what it means
    [InlineData("new/dir/out.json", null)]
    public void The_command_line_never_writes_a_data_folders_files_or_links(string relative, string? refused)
    {
        var why = OutputFile.Refusal(At(relative), At("data"), playing: At("play.txt"));
        if (refused == null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(refused, why);
        }
    }

    [SkippableOnLinuxOnlyFact]
    public void The_store_under_another_name_is_still_the_store()
    {
        // The path differs, so the match has to come from the file itself being the same one as
        // data/prefs.db.
        Assert.Equal("it is the data folder's 'prefs.db' under another name", OutputFile.Refusal(At("copy.json"), At("data")));
        // With no data folder to compare with, the file's content still stops the script, as a
        // database is not a report.
        Assert.Contains("is not a report", OutputFile.ScriptRefusal(At("copy.json"), dataDir: null, OutputKind.Report));
        Assert.Contains("not a regular file", OutputFile.ScriptRefusal("/dev/null", At("data"), OutputKind.Report));
    }

    /// <summary>
    /// Stricter than the command line, which may replace notes.txt. An existing file must be of the
    /// kind about to be written, so old.json may be replaced by a report but not by a screenshot.
    /// An empty file and a path not there yet are both accepted.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", OutputKind.Report, "is not a report of the game's")]
    [InlineData("settings.json", OutputKind.Report, "is not a report of the game's")]
    [InlineData("old.png", OutputKind.Report, "is not a report of the game's")]
    [InlineData("old.json", OutputKind.Screenshot, "is not a PNG picture")]
    [InlineData("data/prefs.db", OutputKind.Report, "a file of a game data folder")]
    [InlineData("link.json", OutputKind.Report, "symbolic link")]
    [InlineData("old.json", OutputKind.Report, null)]
    [InlineData("old.png", OutputKind.Screenshot, null)]
    [InlineData("empty.json", OutputKind.Report, null)]
    [InlineData("new/shot.png", OutputKind.Screenshot, null)]
    public void A_script_replaces_only_what_it_could_have_written(string relative, OutputKind kind, string? refused)
    {
        var why = OutputFile.ScriptRefusal(At(relative), At("data"), kind);
        if (refused == null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(refused, why);
        }
    }

    /// <summary>
    /// Attribute values must be constants, so ROOT stands for the temporary folder until the test
    /// runs. In the accepted case the old report may be replaced and the two pictures do not exist
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(false, "at 1 report ROOT/data/prefs.db\nat 2 end", "line 1: report 'ROOT/data/prefs.db' is refused: 'prefs.db' is a file of a game data folder")]
    [InlineData(false, "at 1 report ROOT/old.json\nat 1 screenshot ROOT/notes.png\nat 2 screenshot ROOT/old.json.png", null)]
    [InlineData(false, "at 1 report ROOT/notes.txt", "line 1: report 'ROOT/notes.txt' is refused: it exists and is not a report")]
    [InlineData(true, "# gatehold recording\nat 1 down 5 5\nat 1.5 report ROOT/r.json\nat 2 end", "line 3: a recording holds only down, move, up, key and end lines, not 'report'")]
    [InlineData(true, "# gatehold recording\n# seed 2147483648\nat 2 end", "line 2: the header's seed must be an integer from 0 to 2147483647")]
    [InlineData(true, "# gatehold recording\nat 1 down 5 5", "line 2: the recording stops without its 'end' line")]
    public void A_script_is_checked_whole_before_the_run(bool replay, string text, string? refused)
    {
        File.WriteAllText(At("run.txt"), text.Replace("ROOT", root, StringComparison.Ordinal));
        var options = replay ? new LaunchOptions { ReplayPath = At("run.txt") } : new LaunchOptions { InputPath = At("run.txt") };
        // Kept as a delegate so that the accepted and the refused cases make exactly the same
        // call.
        var prepare = () => ScriptedPlay.Prepare(options, "1.0", 1080, 1920, windowed: true, At("data"));
        if (refused == null)
        {
            Assert.NotNull(prepare().Script);
            return;
        }

        var e = Assert.Throws<ScriptException>(() => prepare());
        // The message starts with the script's own path and then the line, so both are pinned
        // here.
        Assert.StartsWith($"{At("run.txt")} {refused.Replace("ROOT", root, StringComparison.Ordinal)}", e.Message);
    }

    [Fact]
    public void A_file_is_put_in_place_whole_or_not_at_all()
    {
        // The folder 'out' does not exist yet, so this also shows that missing folders are
        // created.
        OutputFile.WriteAllText(At("out/r.json"), "first");
        Assert.Equal("first", File.ReadAllText(At("out/r.json")));

        // Bytes written but never committed (a failed or killed write) leave the old file and no leftover.
        using (var pending = OutputFile.Begin(At("out/r.json")))
        {
            pending.Stream.Write("second, cut short"u8);
        }

        Assert.Equal("first", File.ReadAllText(At("out/r.json")));
        // The callback writes to a temporary path and reports failure by returning false; WriteVia
        // passes that on and the target keeps its old text.
        Assert.False(OutputFile.WriteVia(At("out/r.json"), temp =>
        {
            File.WriteAllText(temp, "half");
            return false;
        }));
        // Besides the unchanged content, the folder must hold just the target, so neither
        // abandoned write has left its temporary file.
        Assert.Equal(["r.json"], Directory.GetFiles(At("out")).Select(Path.GetFileName));

        using (var pending = OutputFile.Begin(At("out/r.json")))
        {
            pending.Stream.Write("third"u8);
            // Until Commit a reader still sees the old content, even though the new bytes have
            // been written to the stream.
            Assert.Equal("first", File.ReadAllText(At("out/r.json")));
            pending.Commit();
        }

        Assert.Equal("third", File.ReadAllText(At("out/r.json")));
        Assert.Single(Directory.GetFiles(At("out")));
    }

    [SkippableOnLinuxOnlyFact]
    public void A_recording_that_cannot_be_written_says_so_and_the_run_goes_on()
    {
        using var game = GameSession.Start();
        // On Linux /dev/full opens normally but fails each write as if the disk were full, so the
        // error appears only while recording. The recorder must keep it in Failure and not throw
        // it into the game.
        var full = PointerRecorder.Open("/dev/full", "9.9.9");
        full.Attach(game.Host);
        game.Host.PointerDown(new System.Numerics.Vector2(10, 10));
        game.Host.Step(1, 1f / 60);
        full.Dispose();
        Assert.StartsWith("cannot write the recording /dev/full: ", full.Failure);
        // The device must still be there: a recorder that cleans up after a failure must not
        // delete its target.
        Assert.True(File.Exists("/dev/full"));

        // A recording is in place only once it is whole, ending with its end.
        var path = At("rec/play.txt");
        var recorder = PointerRecorder.Open(path, "9.9.9");
        recorder.Attach(game.Host);
        game.Host.Step(1, 1f / 60);
        // The frame has been recorded, but the file appears under its name only when the recorder
        // is disposed.
        Assert.False(File.Exists(path));
        recorder.Dispose();
        Assert.Null(recorder.Failure);
        // One step of 1/60 s is 0.01667, written with four decimals as 0.0167. Dispose adds this
        // end line, and without it CheckRecording below would refuse the file.
        Assert.EndsWith("at 0.0167 end\n", File.ReadAllText(path));
        var script = InputScript.Load(path);
        script.CheckRecording();

        // notes.txt is a file, so no folder of that name can be made for the recording. Open does
        // not throw; the reason is read from Failure after Dispose.
        var missing = PointerRecorder.Open(At("notes.txt/play.txt"), "9.9.9");
        missing.Dispose();
        Assert.StartsWith($"cannot write the recording {At("notes.txt/play.txt")}: ", missing.Failure);
    }

    private static void Hardlink(string existing, string link)
    {
        using var p = System.Diagnostics.Process.Start("ln", [existing, link]);
        p.WaitForExit();
    }

    /// <summary>
    /// A Fact that sets its own Skip text off Linux, so the test is reported as skipped there and
    /// not as passed.
    /// </summary>
    private sealed class SkippableOnLinuxOnlyFactAttribute : FactAttribute
    {
        public SkippableOnLinuxOnlyFactAttribute()
        {
            if (!OperatingSystem.IsLinux())
            {
                Skip = "devices and hard links as Linux has them";
            }
        }
    }
}
