using BenchmarkDotNet.Running;

namespace Gatehold.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Gatehold.Bench -- --filter '*'</c>;
/// <c>-- --journal-modes</c> measures the store's journal modes instead; <c>-- --frame-cost SECONDS [--tap-only]</c>
/// lets the autoplay bot play and reports the frame cost; <c>-- --replay-cost SECONDS</c> records the bot's play and
/// times its replay; <c>-- --frame-profile SECONDS [RUNS]</c> times every frame of several bot runs in one process;
/// <c>-- --draw-cost FRAMES [--msaa] [--split] [--shot PNG]</c> opens a window and prints the drawing's cost with a
/// full board beside a bare loop of as many meshes (with the cost of each stage, and a picture of the board).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--journal-modes")
        {
            JournalModes.Run();
            return;
        }

        if (args.Length >= 2 && args[0] == "--frame-cost")
        {
            FrameCost.Run(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Contains("--tap-only"));
            return;
        }

        if (args.Length >= 2 && args[0] == "--frame-profile")
        {
            var runs = args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3;
            FrameProfile.Run(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), runs);
            return;
        }

        if (args.Length >= 2 && args[0] == "--replay-cost")
        {
            ReplayCost.Run(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (args.Length >= 2 && args[0] == "--draw-cost")
        {
            var frames = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            var shot = Array.IndexOf(args, "--shot");
            Environment.ExitCode = Gatehold.Desktop.DrawBench.Run(Math.Max(1, frames), args.Contains("--msaa"), Console.Out, args.Contains("--split"), shot >= 0 && shot + 1 < args.Length ? args[shot + 1] : null);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
