using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// Keeps the native libraries' messages out of the console: the drawing library's warnings and errors go
/// to the game's log (its audio complaints as INFO lines, so only the log file has them), and the Linux
/// sound library's error lines, which it would print to stderr, are counted and dropped.
/// </summary>
internal static unsafe class NativeLogs
{
    private static GameLog? target;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;
    private static int alsaLines;

    /// <summary>Sends the drawing library's messages (warning and above) to <paramref name="log"/>.</summary>
    public static void RouteRaylib(GameLog log)
    {
        target = log;
        format = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    /// <summary>The sound library's error lines seen so far.</summary>
    public static int AlsaLines => Volatile.Read(ref alsaLines);

    /// <summary>Gives the Linux sound library a handler that drops its error lines; does nothing elsewhere or without it.</summary>
    public static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }

        // The library stays loaded for the life of the process, so the handler it keeps stays valid.
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
        }
    }

    // The sound library calls this with more (variadic) arguments after the format; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) => Interlocked.Increment(ref alsaLines);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = target;
            if (log == null || text == null)
            {
                return;
            }

            string message;
            if (format != null)
            {
                const int size = 512;
                var buffer = stackalloc byte[size];
                var n = format(buffer, size, text, args);
                message = n >= 0 ? Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1)) : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
            }
            else
            {
                message = Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
            }

            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning when !IsAudio(message) => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            log.Write(ours, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may leave a callback of native code.
        }
    }

    /// <summary>The audio part of the library complains at length on a machine without a sound card.</summary>
    private static bool IsAudio(string message) =>
        message.StartsWith("AUDIO:", StringComparison.Ordinal)
        || message.StartsWith("STREAM:", StringComparison.Ordinal)
        || message.StartsWith("SOUND:", StringComparison.Ordinal)
        || message.StartsWith("WAVE:", StringComparison.Ordinal);

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(lib, "vsnprintf", out var f) || NativeLibrary.TryGetExport(lib, "_vsnprintf", out f))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)f;
            }
        }

        return null;
    }
}
