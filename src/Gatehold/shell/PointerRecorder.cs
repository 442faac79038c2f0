using System.Globalization;

namespace Gatehold.Shell;

/// <summary>
/// Writes every pointer event of a run as a script (<c>at SECONDS down|move|up X Y</c>, pixels from the
/// top left) and every key press (<c>at SECONDS key NAME</c>), after a header with the version, the seed and the view, and ends it with the run's
/// <c>end</c>, so that a replay plays the same frames. Times are host frames since the recorder began
/// over 60. Points keep every bit of the host's, so a replay in a view of the same size presses the
/// very same pixels. A recording that cannot be written stops the recording, never the run: the
/// <see cref="Failure"/> says what failed.
/// </summary>
public sealed class PointerRecorder : IDisposable
{
    private readonly TextWriter writer;
    private readonly string version;
    private readonly OutputFile.PendingFile? file;
    private readonly string what;
    private GameHost? host;
    private long start;
    private bool closed;
    private bool disposed;

    private PointerRecorder(TextWriter writer, string version, OutputFile.PendingFile? file, string what)
    {
        this.writer = writer;
        this.version = version;
        this.file = file;
        this.what = what;
    }

    /// <summary>Events written so far.</summary>
    public int Events { get; private set; }

    /// <summary>What went wrong with the recording, as one line, or null while it is being written.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts recording the host's pointer events to the writer, which it closes at the end.</summary>
    public static PointerRecorder Start(GameHost host, TextWriter writer, string version)
    {
        var recorder = new PointerRecorder(writer, version, null, "the recording");
        recorder.Attach(host);
        return recorder;
    }

    /// <summary>
    /// Opens the recording's file: a temporary file beside <paramref name="path"/>, put in place when the
    /// recorder is disposed. Open it once the run holds its data folder. Never throws: a file that cannot
    /// be opened leaves a recorder that writes nothing and tells its <see cref="Failure"/>.
    /// </summary>
    public static PointerRecorder Open(string path, string version)
    {
        var what = $"the recording {path}";
        try
        {
            var file = OutputFile.Begin(path);
            var writer = new StreamWriter(file.Stream, new System.Text.UTF8Encoding(false), bufferSize: 16384, leaveOpen: true);
            return new PointerRecorder(writer, version, file, what);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new PointerRecorder(TextWriter.Null, version, null, what) { Failure = $"cannot write {what}: {e.Message}", closed = true };
        }
    }

    /// <summary>Writes the header and records the host's events from its next frame on.</summary>
    public void Attach(GameHost host)
    {
        if (this.host != null || closed)
        {
            return;
        }

        this.host = host;
        start = host.Frames;
        host.PointerQueued += Write;
        host.KeyQueued += WriteKey;
        Guard(() =>
        {
            writer.WriteLine("# gatehold recording");
            writer.WriteLine($"# version {version}");
            writer.WriteLine($"# seed {host.Context.Seed.ToString(CultureInfo.InvariantCulture)}");
            writer.WriteLine($"# view {host.Context.ScreenWidth.ToString(CultureInfo.InvariantCulture)}x{host.Context.ScreenHeight.ToString(CultureInfo.InvariantCulture)}");
        });
    }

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
        var top = host!.Context.ScreenHeight - (double)p.Y;
        try
        {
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void WriteKey(GameKey key)
    {
        if (!closed)
        {
            try
            {
                writer.WriteLine($"at {Time()} {InputScript.LineOf(key)}");
                Events++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private string Time() => ((host!.Frames - start) / (double)InputScript.FramesPerSecond).ToString("0.####", CultureInfo.InvariantCulture);

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Failure ??= $"cannot write {what}: {e.Message}";
        Detach();
    }

    private void Detach()
    {
        closed = true;
        if (host != null)
        {
            host.PointerQueued -= Write;
            host.KeyQueued -= WriteKey;
        }
    }

    /// <summary>Writes the run's end and closes the file (a file is put in place only when every line of
    /// it was written).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var attached = host != null;
        if (!closed && attached)
        {
            Guard(() => writer.WriteLine($"at {Time()} end"));
        }

        Detach();
        Guard(writer.Dispose);
        if (file == null)
        {
            return;
        }

        if (Failure == null && attached)
        {
            Guard(file.Commit);
        }

        file.Dispose();
    }
}
