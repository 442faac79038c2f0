/*
 * Starts the real host, or a bare log, on a fresh temporary folder and looks at what is left on
 * disk. A planted link must stop the start, while a leftover write test must not. The log test
 * needs no host: it writes one value full of control characters and counts the lines in the file.
 */
using Gatehold.Platform.Storage;

namespace Gatehold.Tests.Platform;

/// <summary>The files the game keeps in its data folder beside the store: the lock, the write test and the log.</summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-data-").FullName;
    /// <summary>
    /// Lies outside the data folder, so a write through the link would show here. File.Delete
    /// accepts that it is missing in the tests that never make it.
    /// </summary>
    private readonly string victim = Path.Combine(Path.GetTempPath(), $"gatehold-victim-{Guid.NewGuid():N}.txt");

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        File.Delete(victim);
    }

    [Theory]
    [InlineData(DataFolderLock.FileName)]
    [InlineData(GameHost.WriteTestName)]
    [InlineData(GameHost.LogName)]
    public void A_link_in_place_of_one_of_the_games_files_is_refused_and_its_target_left_alone(string name)
    {
        File.WriteAllText(victim, "the player's own file");
        File.CreateSymbolicLink(Path.Combine(dir, name), victim);

        // Dispose matters only if the start succeeds after all: it closes the host before the
        // assertion fails.
        var e = Assert.Throws<DataFolderException>(() => GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), DataDir = dir }).Dispose());

        Assert.Contains($"holds a link in place of its file {name}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.db")), "nothing of the game's is opened after the refusal");
    }

    [Fact]
    public void A_write_test_left_by_a_killed_run_does_not_stop_the_next_start()
    {
        File.WriteAllText(Path.Combine(dir, GameHost.WriteTestName), "ok");
        using (GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), DataDir = dir }))
        {
        }

        Assert.False(File.Exists(Path.Combine(dir, GameHost.WriteTestName)));
    }

    [Fact]
    public void A_value_from_outside_cannot_forge_a_log_line()
    {
        var path = Path.Combine(dir, "escape.log");
        using (var log = new GameLog(path, console: false))
        {
            log.Warning("settings: ads.appId = 'x\n2027-01-01T00:00:00.000Z ERROR forged\r\t\u001b[2J\u2028end'");
            log.Info("plain");
        }

        var lines = File.ReadAllLines(path);
        // The line feed inside the value would have made a third line; escaped, each call gives
        // one.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(@"'x\n2027-01-01T00:00:00.000Z ERROR forged\r\t\u001B[2J\u2028end'", lines[0]);
        // Text with nothing to escape comes back as the same string object, not a copy.
        Assert.Same("plain", GameLog.Escape("plain"));
    }
}
