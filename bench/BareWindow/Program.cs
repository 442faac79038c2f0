/*
 * Opens a raylib window, draws one black frame and measures from the start time the operating
 * system holds for the process, so runtime startup counts too.
 */
using System.Diagnostics;
using Raylib_cs;

// Usage: dotnet BareWindow.dll [WIDTH HEIGHT]; prints the milliseconds from the process's start to its one frame.
var width = args.Length >= 2 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 540;
var height = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 960;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare: no window");
    return 3;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
using var self = Process.GetCurrentProcess();
// Read before the window closes, so teardown stays out of the figure.
var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
Raylib.CloseWindow();
Console.WriteLine($"first frame {ms:0} ms after the process started");
return 0;
