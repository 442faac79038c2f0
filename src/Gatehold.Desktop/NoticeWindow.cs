/*
 * Shows one message in a small raylib window until a click, a close request or the end of its
 * time. Show owns the window from InitWindow to CloseWindow and holds its caller in the draw loop
 * meanwhile. Wrap runs once before that loop, and needs the open window because it measures with
 * the default font that InitWindow loads.
 */
namespace Gatehold.Desktop;

/// <summary>A short window with one message, for a copy of the game that cannot start (it closes itself).</summary>
internal static class NoticeWindow
{
    public static void Show(string message, float seconds = 8f)
    {
        const int width = 560;
        const int height = 260;
        const int size = 20;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Gatehold");
        // This check stands before the try, so CloseWindow is not called for a window that did not
        // open.
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, width - 40, size);
            var shown = 0f;
            while (!Raylib.WindowShouldClose() && shown < seconds && !Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                shown += Raylib.GetFrameTime();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 32, 40, 255));
                for (var i = 0; i < lines.Count; i++)
                {
                    Raylib.DrawText(lines[i], 20, 24 + (i * (size + 6)), size, Color.RayWhite);
                }

                Raylib.DrawText("click or close to quit", 20, height - 34, 16, Color.Gray);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A word wider than the window (a folder's path) is broken where it must.
            var word = whole;
            // A pass cuts off the longest start that fits, searching down from one character less
            // than the word. At least one character goes each time, so the loop ends even where a
            // single character is too wide.
            while (word.Length > 1 && Raylib.MeasureText(word, size) > width)
            {
                var fits = word.Length - 1;
                while (fits > 1 && Raylib.MeasureText(word[..fits], size) > width)
                {
                    fits--;
                }

                // The waiting line goes out first, or the pieces would come before the words they
                // follow.
                if (line.Length > 0)
                {
                    lines.Add(line);
                    line = string.Empty;
                }

                lines.Add(word[..fits]);
                word = word[fits..];
            }

            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
