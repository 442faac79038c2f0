using System.Globalization;

namespace Gatehold.Shell;

/// <summary>
/// Writes every pointer event of a run as a script (<c>at SECONDS down|move|up X Y</c>, pixels from the
/// top left) and every key press (<c>at SECONDS key NAME</c>), after a header with the version, the seed and the view, and ends it with the run's
/// <c>end</c>, so that a replay plays the same frames. Times are host frames since the recorder began
/// over 60. Points keep every bit of the host's, so a replay in a view of the same size presses the
/// very same pixels.
/// </summary>
public sealed class PointerRecorder : IDisposable
{
    private readonly GameHost host;
    private readonly TextWriter writer;
    private readonly long start;
    private bool closed;

    private PointerRecorder(GameHost host, TextWriter writer, string version)
    {
        this.host = host;
        this.writer = writer;
        start = host.Frames;
        writer.WriteLine("# gatehold recording");
        writer.WriteLine($"# version {version}");
        writer.WriteLine($"# seed {host.Context.Seed.ToString(CultureInfo.InvariantCulture)}");
        writer.WriteLine($"# view {host.Context.ScreenWidth.ToString(CultureInfo.InvariantCulture)}x{host.Context.ScreenHeight.ToString(CultureInfo.InvariantCulture)}");
        host.PointerQueued += Write;
        host.KeyQueued += WriteKey;
    }

    /// <summary>Events written so far.</summary>
    public int Events { get; private set; }

    /// <summary>Creates the file (and its folder) before the run starts; throws <see cref="IOException"/>
    /// (or <see cref="UnauthorizedAccessException"/>) with the reason when it cannot.</summary>
    public static TextWriter OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false));
    }

    /// <summary>Starts recording the host's pointer events to the writer, which it closes at the end.</summary>
    public static PointerRecorder Start(GameHost host, TextWriter writer, string version) => new(host, writer, version);

    private void Write(PointerEventKind kind, Vector2 p)
    {
        if (closed)
        {
            return;
        }

        var verb = kind switch
        {
            PointerEventKind.Down => "down",
            PointerEventKind.Move => "move",
            _ => "up",
        };

        // From the top: exact in double for any float point of a view up to 16384 pixels high.
        var top = host.Context.ScreenHeight - (double)p.Y;
        writer.Write("at ");
        writer.Write(Time());
        writer.Write(' ');
        writer.Write(verb);
        writer.Write(' ');
        writer.Write(((double)p.X).ToString("R", CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.WriteLine(top.ToString("R", CultureInfo.InvariantCulture));
        Events++;
    }

    private void WriteKey(GameKey key)
    {
        if (!closed)
        {
            writer.WriteLine($"at {Time()} key {key}");
            Events++;
        }
    }

    private string Time() => ((host.Frames - start) / (double)InputScript.FramesPerSecond).ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Writes the run's end and closes the file.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        host.PointerQueued -= Write;
        host.KeyQueued -= WriteKey;
        writer.WriteLine($"at {Time()} end");
        writer.Dispose();
    }
}
