using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// Copies rectangles of the bound framebuffer into a texture with the OpenGL's own copy
/// (<c>glCopyTexSubImage2D</c>), which the window's library does not expose. A kept layer is drawn into
/// its render texture and laid over from a plain copy of it: Mesa's software renderer keeps treating a
/// texture that was once drawn into as still being drawn into, and makes every later frame that
/// samples it wait for the whole frame so far to be filled; a texture that is only ever copied into
/// never does.
/// </summary>
internal static unsafe class TextureCopy
{
    private const int GlTexture2D = 0x0DE1;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> copy;
    private static bool loaded;

    /// <summary>Whether the copy can be made (false when the OpenGL library or its export cannot be found).</summary>
    public static bool Available
    {
        get
        {
            Load();
            return copy != null;
        }
    }

    /// <summary>Copies each of <paramref name="areas"/> (window pixels, top-left origin) from the bound
    /// framebuffer, of height <paramref name="height"/>, to the same place in <paramref name="texture"/>.</summary>
    public static void Copy(uint texture, IReadOnlyList<Rectangle> areas, int height)
    {
        Load();
        if (copy == null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        for (var i = 0; i < areas.Count; i++)
        {
            var r = areas[i];
            var x = (int)r.X;
            var y = height - (int)r.Y - (int)r.Height;
            copy(GlTexture2D, 0, x, y, x, y, (int)r.Width, (int)r.Height);
        }

        Rlgl.DisableTexture();
    }

    private static void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var f))
            {
                copy = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)f;
                return;
            }
        }
    }
}
