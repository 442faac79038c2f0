using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>The game without a window: the same frame loop at a fixed step, as fast as it runs.</summary>
internal static class HeadlessRun
{
    private const float Step = 1f / 60f;

    public static int Run(LaunchOptions options, string dataDir, SceneCatalog scenes, StopSignal stop)
    {
        using var host = GameHost.Start(options.ToHostOptions(dataDir, windowed: false, scenes));
        var seconds = options.StopAfterSeconds ?? LaunchOptions.DefaultHeadlessSeconds;
        var frames = Math.Max(1L, (long)Math.Round(seconds / (double)Step));
        var bot = options.Autoplay ? new AutoplayBot(host) : null;
        for (var i = 0L; i < frames && !stop.Requested && !host.Context.QuitRequested; i++)
        {
            bot?.Tick();
            host.Step(1, Step);
        }

        host.Context.Log.Info($"headless run done: {host.Frames} frames, {host.GameSeconds:0.###} s of game time in {host.WallSeconds:0.###} s, {host.Exceptions} exceptions");
        return RunReport.WriteIfAsked(host, options, ExitCodes.Ok);
    }
}

/// <summary>Set when the user asks the process to stop (Ctrl+C); the loops end after their frame.</summary>
internal sealed class StopSignal
{
    private volatile bool requested;

    public bool Requested => requested;

    public void Request() => requested = true;
}
