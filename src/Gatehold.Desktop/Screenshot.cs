using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>Saves the frame being drawn as a PNG (called after drawing, before the buffers swap).</summary>
internal static class Screenshot
{
    public static int Save(string path, GameLog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"gatehold: cannot write the screenshot {path}: {e.Message}");
            return ExitCodes.Failure;
        }

        // Everything queued must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Written beside and renamed into place: a failed write leaves the file that was there.
            if (!OutputFile.WriteVia(full, temp => Raylib.ExportImage(image, temp)))
            {
                Console.Error.WriteLine($"gatehold: cannot write the screenshot {full}");
                return ExitCodes.Failure;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"gatehold: cannot write the screenshot {full}: {e.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        log.Info($"screenshot saved: {full} ({image.Width}x{image.Height})");
        return ExitCodes.Ok;
    }
}
