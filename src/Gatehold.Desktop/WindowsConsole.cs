using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// The Windows release is a windowed program, which gets no console of its own; started from a terminal it
/// writes its lines (--version, --help, errors, where a crash report is) to that terminal.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when there is no parent console or the program already has one.
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
