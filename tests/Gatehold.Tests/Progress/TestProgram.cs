using Gatehold.Platform;
using Gatehold.Platform.Storage;

namespace Gatehold.Tests.Progress;

/// <summary>Entry point of the test assembly when run as a child process by a test (never by the test runner).</summary>
public static class TestProgram
{
    public const string PrefsWriterMode = "--prefs-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == PrefsWriterMode)
        {
            RunPrefsWriter(args[1]);
        }

        return 0;
    }

    /// <summary>Writes an endless stream of settings and prints each number once all its setters have returned.</summary>
    private static void RunPrefsWriter(string dataDir)
    {
        using var log = new GameLog(null, console: false);
        using var store = SqlitePreferenceStore.Open(dataDir, log);
        var output = Console.Out;
        for (var i = store.GetInt("N") + 1; ; i++)
        {
            store.SetInt("N", i);
            store.SetFloat("F", i);
            store.SetString("S", "text " + i);
            if (i % 200 == 0)
            {
                store.Idle();
            }

            output.WriteLine(i);
            output.Flush();
        }
    }
}
