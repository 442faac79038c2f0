/*
 * Builds the run's report from the host and writes it as indented JSON when the options name a
 * path. WriteIfAsked lets the caller add its own figures, then ToJson has Finite walk the tree and
 * replace the numbers JSON cannot hold, which Named recognises. The exit code passes through
 * unchanged unless writing fails.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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
            var report = host.BuildReport();
            // Runs before ToJson, so non-finite numbers added here are replaced as well.
            extra?.Invoke(report);
            OutputFile.WriteAllText(options.ReportPath, ToJson(report) + "\n");
            return exitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"gatehold: cannot write the report {options.ReportPath}: {e.Message}");
            // Replaces even a failure code passed in; exceptions outside the filter go on to the
            // caller.
            return ExitCodes.Failure;
        }
    }

    /// <summary>The report as indented JSON; a number that is no finite value is written as its name
    /// ("Infinity", "-Infinity", "NaN"), which JSON numbers cannot hold.</summary>
    public static string ToJson(JsonObject report)
    {
        // Changes the caller's report in place, and must come first because the JSON writer throws
        // on NaN and the infinities.
        Finite(report);
        return report.ToJsonString(Indented);
    }

    private static void Finite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied because assigning to the object while enumerating it would
                // break the enumeration.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (Named(o[key]) is { } name)
                    {
                        o[key] = name;
                    }
                    else
                    {
                        Finite(o[key]);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (Named(a[i]) is { } name)
                    {
                        a[i] = name;
                    }
                    else
                    {
                        Finite(a[i]);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Null means leave the node as it is: a missing value, an object, an array, a text or a finite
    /// number.
    /// </summary>
    private static string? Named(JsonNode? node)
    {
        if (node is not JsonValue v)
        {
            return null;
        }

        if (v.TryGetValue<double>(out var d) && !double.IsFinite(d))
        {
            return d.ToString(CultureInfo.InvariantCulture);
        }

        // A value made from a float does not answer as a double, so the test above misses it.
        if (v.TryGetValue<float>(out var f) && !float.IsFinite(f))
        {
            return f.ToString(CultureInfo.InvariantCulture);
        }

        return null;
    }
}
