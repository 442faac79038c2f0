using BenchmarkDotNet.Running;

namespace Gatehold.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Gatehold.Bench -- --filter '*'</c>;
/// <c>-- --journal-modes</c> measures the store's journal modes instead.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--journal-modes")
        {
            JournalModes.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
