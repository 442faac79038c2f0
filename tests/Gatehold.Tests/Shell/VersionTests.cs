/*
 * Checks that the Version in Directory.Build.props is the one reported by GameVersion, stamped on
 * the test assembly, shown in the pause menu and written to the log. RepositoryRoot finds that
 * file on disk, so the tests must run from a folder inside the repository.
 */
using System.Xml.Linq;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>The version is written once, in the build's Version property, and read everywhere it shows.</summary>
public sealed class VersionTests
{
    [Fact]
    public void The_build_property_is_the_version_the_log_and_the_pause_menu_show()
    {
        var props = XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws unless the file holds exactly one Version element.
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal(version, GameVersion.Of(typeof(VersionTests).Assembly));

        using var game = GameSession.Start();
        game.Host.KeyPress(GameKey.Escape);
        game.Host.Step();
        var texts = game.Host.BuildReport()["texts"]!.AsArray().Select(t => (string)t!).ToList();
        Assert.Contains("Gatehold " + version, texts);

        // Each run's first line in the log names the version, before anything the run does.
        using var log = new FileStream(Path.Combine(game.Dir, "gatehold.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The session is still open here, so the log is opened with sharing that tolerates another
        // writer.
        var first = new StreamReader(log).ReadLine();
        Assert.Contains($"gatehold {version} on ", first);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder; Parent is null at the drive's root, which ends the
        // loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gatehold.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository's root (Gatehold.slnx) was not found above the tests");
    }
}
