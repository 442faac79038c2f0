using System.Diagnostics;

namespace Gatehold.Desktop;

/// <summary>Time since the process started, for the figure of the window's first frame.</summary>
internal static class ColdStart
{
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
