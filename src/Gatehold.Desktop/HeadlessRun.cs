/*
 * Plays the game with no window and turns the outcome into a process exit code. Run first has
 * ScriptSupport.Prepare settle the options, script and recording, then starts the host, drives it
 * through ScriptedPlay.RunHeadless and finishes with the run report. StopSignal carries a stop
 * request into that loop, which reads it through the delegate Run passes.
 */
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>The game without a window: the same frame loop at a fixed step, as fast as it runs.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, string dataDir, SceneCatalog scenes, StopSignal stop, string version)
    {
        var view = options.ToHostOptions(dataDir, windowed: false, scenes);
        if (!ScriptSupport.Prepare(ref options, version, view.ScreenWidth, view.ScreenHeight, windowed: false, out var script, out var recording, out var exit))
        {
            return exit;
        }

        PointerRecorder? recorder = null;
        ScriptState? state;
        // Host options are built again because Prepare takes options by ref and may have replaced
        // them; view only supplied the screen size Prepare needs.
        using (var host = GameHost.Start(options.ToHostOptions(dataDir, windowed: false, scenes)))
        {
            try
            {
                recorder = recording != null ? PointerRecorder.Start(host, recording, version) : null;
                var runner = script != null ? new ScriptRunner(host, script) : null;
                var bot = options.Autoplay ? new AutoplayBot(host) : null;
                // Seconds become whole frames, with a floor of one: a stop time of 0 gives Max(1,
                // 0) = 1. Null means no frame limit was asked for.
                long? frames = options.StopAfterSeconds is float seconds ? Math.Max(1L, (long)Math.Round(seconds * (double)InputScript.FramesPerSecond)) : null;
                state = ScriptedPlay.RunHeadless(host, frames, runner, bot, () => stop.Requested || host.Context.QuitRequested);
                if (state == ScriptState.Failed)
                {
                    // The finally block still runs on this return, but the summary line and the
                    // report are skipped.
                    Console.Error.WriteLine($"gatehold: {runner!.Failure}");
                    return runner.FailureExitCode;
                }
            }
            finally
            {
                // The recorder goes before the writer it was given, and both go while the host is
                // still open.
                recorder?.Dispose();
                recording?.Dispose();
            }

            host.Context.Log.Info($"headless run done: {host.Frames} frames, {host.GameSeconds:0.###} s of game time in {host.WallSeconds:0.###} s, {host.Exceptions} exceptions");
            return RunReport.WriteIfAsked(host, options, ExitCodes.Ok);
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

/// <summary>What the window and the headless run do alike before they start: read the script, open the recording.</summary>
internal static class ScriptSupport
{
    /// <summary>False with the exit code when the run must not start (the line is already written).</summary>
    public static bool Prepare(ref LaunchOptions options, string version, int viewWidth, int viewHeight, bool windowed,
        out InputScript? script, out TextWriter? recording, out int exit)
    {
        script = null;
        recording = null;
        exit = ExitCodes.Ok;
        try
        {
            (options, script, var warnings) = ScriptedPlay.Prepare(options, version, viewWidth, viewHeight, windowed);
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

        // The recording is opened only once the script is accepted, so a script error returns with
        // no writer open.
        if (options.RecordPath != null)
        {
            try
            {
                // Only failures to open or name the file become an exit code; other exceptions
                // pass through to the caller.
                recording = PointerRecorder.OpenFile(options.RecordPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"gatehold: cannot write the recording {options.RecordPath}: {e.Message}");
                exit = ExitCodes.Failure;
                return false;
            }
        }

        return true;
    }
}
