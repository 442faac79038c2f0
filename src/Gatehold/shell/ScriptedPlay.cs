namespace Gatehold.Shell;

/// <summary>
/// Readies a run's script before anything starts (so a bad script touches no saved game) and plays
/// runs without a window.
/// </summary>
public static class ScriptedPlay
{
    /// <summary>
    /// Reads the <c>--input</c> or <c>--replay</c> file whole and checks it against the run. A replay is
    /// data: only a recording's lines (<see cref="InputScript.CheckRecording"/>); it takes its recording's
    /// seed unless <c>--seed</c> is given. A script's reports and screenshots go nowhere
    /// <see cref="OutputFile.ScriptRefusal"/> refuses, for the run's data folder <paramref name="dataDir"/>.
    /// Returns the options to run with (null script when there is none) and the warning lines to show;
    /// throws <see cref="ScriptException"/> for a file that cannot be played.
    /// </summary>
    public static (LaunchOptions Options, InputScript? Script, List<string> Warnings) Prepare(
        LaunchOptions options, string version, int viewWidth, int viewHeight, bool windowed, string? dataDir)
    {
        var warnings = new List<string>();
        if (options.ScriptPath == null)
        {
            return (options, null, warnings);
        }

        var script = InputScript.Load(options.ScriptPath);
        foreach (var a in script.Steps)
        {
            if (a.Verb is ScriptVerb.Report or ScriptVerb.Screenshot && options.InputPath != null
                && OutputFile.ScriptRefusal(a.Path!, dataDir, a.Verb == ScriptVerb.Report ? OutputKind.Report : OutputKind.Screenshot) is { } refused)
            {
                throw new ScriptException($"{script.Source} line {a.Line}: {(a.Verb == ScriptVerb.Report ? "report" : "screenshot")} '{a.Path}' is refused: {refused}");
            }
        }

        if (options.ReplayPath != null)
        {
            script.CheckRecording();
            if (!script.IsRecording)
            {
                warnings.Add($"{script.Source} has no recording header; it plays as a script");
            }

            if (script.Version != null && script.Version != version)
            {
                warnings.Add($"{script.Source} was recorded by version {script.Version}, this is {version}; it plays, but may not end the same");
            }

            if (script.Seed is int seed)
            {
                if (options.Seed == null)
                {
                    options = options with { Seed = seed };
                }
                else if (options.Seed != seed)
                {
                    warnings.Add($"{script.Source} was recorded with seed {seed}; playing it with --seed {options.Seed}");
                }
            }
        }

        warnings.AddRange(script.Check(viewWidth, viewHeight, windowed, options.Seconds));
        return (options, script, warnings);
    }

    /// <summary>
    /// Runs fixed frames of 1/60 s, the script and the bot queuing their pointer events before each.
    /// With <paramref name="maxFrames"/> the run is that long (unless the script ends it); without, it
    /// stops after the frame of the script's last action.
    /// </summary>
    public static ScriptState? RunHeadless(GameHost host, long? maxFrames, ScriptRunner? runner, AutoplayBot? bot, Func<bool> stopRequested)
    {
        const float step = 1f / InputScript.FramesPerSecond;
        for (var i = 0L; (maxFrames == null || i < maxFrames) && !stopRequested(); i++)
        {
            var state = runner?.Tick();
            if (state is ScriptState.Failed or ScriptState.Ended)
            {
                return state;
            }

            bot?.Tick();
            host.Step(1, step);
            if (maxFrames == null && state is null or ScriptState.Done)
            {
                return state;
            }
        }

        return runner?.State;
    }
}
