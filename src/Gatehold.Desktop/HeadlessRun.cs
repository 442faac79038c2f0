using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>The game without a window: the same frame loop at a fixed step, as fast as it runs.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, string dataDir, SceneCatalog scenes, StopSignal stop, string version)
    {
        var view = options.ToHostOptions(dataDir, windowed: false, scenes);
        if (!ScriptSupport.Prepare(ref options, version, view.ScreenWidth, view.ScreenHeight, windowed: false, dataDir, out var script, out var exit))
        {
            return exit;
        }

        ScriptState? state;
        using (var host = GameHost.Start(options.ToHostOptions(dataDir, windowed: false, scenes)))
        {
            // The data folder is held from here on: only now may the recording's file be opened.
            var recorder = options.RecordPath != null ? PointerRecorder.Open(options.RecordPath, version) : null;
            try
            {
                recorder?.Attach(host);
                var runner = script != null ? new ScriptRunner(host, script) : null;
                var bot = options.Autoplay ? new AutoplayBot(host) : null;
                long? frames = options.StopAfterSeconds is float seconds ? Math.Max(1L, (long)Math.Round(seconds * (double)InputScript.FramesPerSecond)) : null;
                state = ScriptedPlay.RunHeadless(host, frames, runner, bot, () => stop.Requested || host.Context.QuitRequested);
                if (state == ScriptState.Failed)
                {
                    Console.Error.WriteLine($"gatehold: {runner!.Failure}");
                    return runner.FailureExitCode;
                }
            }
            finally
            {
                recorder?.Dispose();
            }

            host.Context.Log.Info($"headless run done: {host.Frames} frames, {host.GameSeconds:0.###} s of game time in {host.WallSeconds:0.###} s, {host.Exceptions} exceptions");
            return RunReport.WriteIfAsked(host, options, ScriptSupport.RecordingExit(recorder, ExitCodes.Ok));
        }
    }
}

/// <summary>Set when the user asks the process to stop (Ctrl+C); the loops end after their frame.</summary>
internal sealed class StopSignal
{
    /// <summary>
    /// Volatile, so a request set on another thread is seen by the loop reading it.
    /// </summary>
    private volatile bool requested;

    public bool Requested => requested;

    public void Request() => requested = true;
}

/// <summary>What the window and the headless run do alike before they start: check the outputs, read the script.</summary>
internal static class ScriptSupport
{
    /// <summary>
    /// Before anything runs: the files the command line names for writing are no file of a data folder,
    /// no link, not the script being played, and can be made. False when the run must not start (the
    /// line is written; the exit code is 2).
    /// </summary>
    public static bool CheckOutputs(LaunchOptions options, string dataDir)
    {
        foreach (var (flag, what, path) in new[] { ("--report", "report", options.ReportPath), ("--record", "recording", options.RecordPath), ("--screenshot", "screenshot", options.ScreenshotPath) })
        {
            if (path == null)
            {
                continue;
            }

            var why = OutputFile.Refusal(path, dataDir, options.ScriptPath) ?? OutputFile.CannotWrite(path);
            if (why != null)
            {
                Console.Error.WriteLine($"gatehold: the {what} file '{path}' cannot be written ({why}); choose another with {flag}");
                return false;
            }
        }

        return true;
    }

    /// <summary>False with the exit code when the run must not start (the line is already written).</summary>
    public static bool Prepare(ref LaunchOptions options, string version, int viewWidth, int viewHeight, bool windowed, string dataDir,
        out InputScript? script, out int exit)
    {
        script = null;
        exit = ExitCodes.Ok;
        try
        {
            (options, script, var warnings) = ScriptedPlay.Prepare(options, version, viewWidth, viewHeight, windowed, dataDir);
            foreach (var w in warnings)
            {
                Console.Error.WriteLine($"gatehold: warning: {w}");
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"gatehold: {e.Message}");
            exit = ExitCodes.Usage;
            return false;
        }

        return true;
    }

    /// <summary>After the run (the recorder disposed): a recording that could not be written is said in
    /// one line and makes the exit 1; the report is written all the same.</summary>
    public static int RecordingExit(PointerRecorder? recorder, int exit)
    {
        if (recorder?.Failure is not { } failed)
        {
            return exit;
        }

        Console.Error.WriteLine($"gatehold: {failed}");
        return exit == ExitCodes.Ok ? ExitCodes.Failure : exit;
    }
}
