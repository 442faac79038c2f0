using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// What the window's OpenGL is, and whether multisampling is worth its cost there. A software renderer
/// fills every pixel on the processor, where 4x multisampling costs about a third of the frame, so it
/// is off by default there and on where a graphics card does the work.
/// </summary>
internal static unsafe class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;
    private static nint library;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<void> flush;

    /// <summary>Multisampling for this run: the command line, else GATEHOLD_MSAA (on/off), else on
    /// unless the OpenGL will be a software one.</summary>
    public static bool ChooseMsaa(bool? asked, GameLog log)
    {
        if (asked.HasValue)
        {
            return asked.Value;
        }

        var env = Environment.GetEnvironmentVariable("GATEHOLD_MSAA");
        if (!string.IsNullOrEmpty(env))
        {
            if (env.Equals("on", StringComparison.OrdinalIgnoreCase) || env == "1")
            {
                return true;
            }

            if (env.Equals("off", StringComparison.OrdinalIgnoreCase) || env == "0")
            {
                return false;
            }

            log.Warning($"GATEHOLD_MSAA is '{env}', not on or off; the default is used");
        }

        return !LikelySoftware();
    }

    /// <summary>Mesa falls back to its software renderer when asked to, or when there is no GPU device.</summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }

        var driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (driver is "llvmpipe" or "softpipe" or "swr")
        {
            return true;
        }

        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }

    /// <summary>The OpenGL renderer's name (after the window is open), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (!Load() || getString == null)
        {
            return null;
        }

        var s = getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase));

    /// <summary>Waits until the OpenGL has drawn everything asked of it (so a measured frame includes the filling of its pixels).</summary>
    public static void Finish()
    {
        if (Load() && finish != null)
        {
            finish();
        }
    }

    /// <summary>Hands what was asked so far over to the OpenGL without waiting for it (a software renderer
    /// starts filling its pixels on its own threads while the caller goes on).</summary>
    public static void Flush()
    {
        if (Load() && flush != null)
        {
            flush();
        }
    }

    private static bool Load()
    {
        if (library != 0)
        {
            return true;
        }

        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
            {
                library = lib;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs))
                {
                    getString = (delegate* unmanaged<uint, byte*>)gs;
                }

                if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl))
                {
                    flush = (delegate* unmanaged<void>)fl;
                }

                if (NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                {
                    finish = (delegate* unmanaged<void>)f;
                }

                return true;
            }
        }

        return false;
    }
}
