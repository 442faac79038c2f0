using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>
/// Proves that the kept layers of the UI and of the labels follow what the game shows: the bot plays on
/// and coins are paid in every few frames (so the counters, the BUY price's look, the hit numbers and the
/// badges change), and every frame is drawn twice, through the kept layers and straight into the window,
/// and the two pictures are compared. A layer that kept a stale tile shows as pixels that differ by more
/// than a rounding. Needs a window.
/// </summary>
internal static class LayerCheck
{
    /// <summary>The largest difference of a channel that is only the rounding of the premultiplied layer.</summary>
    public const int Rounding = 3;

    public readonly record struct Result(int Frames, long UiChanged, long LabelsChanged, int Worst, long PixelsOff);

    /// <summary>Checks <paramref name="frames"/> frames; <paramref name="beforeStep"/>, if given, acts on the game
    /// before each frame's step (it is given the frame's number).</summary>
    public static unsafe Result Run(GameHost host, FrameRenderer renderer, ViewRect view, int frames, Action<int>? beforeStep = null)
    {
        host.GetService<PlayerPreferences>()?.SetTutorial();
        var bot = new AutoplayBot(host);
        var ui = renderer.UiLayer;
        var labels = renderer.LabelLayer;
        var uiMisses = ui.Misses;
        var labelMisses = labels.Misses;
        var worst = 0;
        long off = 0;
        for (var i = 0; i < frames; i++)
        {
            bot.Tick();
            beforeStep?.Invoke(i);
            host.Step(1, 1f / 60f);
            if (i % 7 == 3)
            {
                host.GetService<PlayerPreferences>()?.SetTotalCoin(37f);
            }

            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, view);
            var kept = Grab();
            ui.Enabled = false;
            labels.Enabled = false;
            renderer.Draw(host.Scene, view);
            ui.Enabled = true;
            labels.Enabled = true;
            var straight = Grab();
            Raylib.EndDrawing();
            try
            {
                var a = (byte*)kept.Data;
                var b = (byte*)straight.Data;
                var n = kept.Width * kept.Height;
                for (var p = 0; p < n; p++)
                {
                    var d = 0;
                    for (var k = 0; k < 3; k++)
                    {
                        d = Math.Max(d, Math.Abs(a[(p * 4) + k] - b[(p * 4) + k]));
                    }

                    worst = Math.Max(worst, d);
                    off += d > Rounding ? 1 : 0;
                }
            }
            finally
            {
                Raylib.UnloadImage(kept);
                Raylib.UnloadImage(straight);
            }
        }

        return new Result(frames, ui.Misses - uiMisses, labels.Misses - labelMisses, worst, off);
    }

    private static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
