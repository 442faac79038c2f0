using System.Text.Json;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>Writes the run's figures at exit.</summary>
internal static class RunReport
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the report when one was asked for; returns the exit code to use.</summary>
    public static int WriteIfAsked(GameHost host, LaunchOptions options, int exitCode, Action<System.Text.Json.Nodes.JsonObject>? extra = null)
    {
        if (options.ReportPath == null)
        {
            return exitCode;
        }

        try
        {
            var full = Path.GetFullPath(options.ReportPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var report = host.BuildReport();
            extra?.Invoke(report);
            File.WriteAllText(full, report.ToJsonString(Indented) + "\n");
            return exitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"gatehold: cannot write the report {options.ReportPath}: {e.Message}");
            return ExitCodes.Failure;
        }
    }
}
