using System.Runtime;

namespace Gatehold.Platform;

/// <summary>
/// The list of methods a run compiled at its start, kept for the next run: the runtime records which
/// methods it compiles, and a run that finds an earlier list compiles those methods on spare cores, beside
/// the start, before the game thread reaches them. It is a cache and nothing more: a list that is missing,
/// stale or unreadable costs a slower start, never the game.
/// <para>
/// Each run plays and records its own copy ("headless.profile.1234" beside "headless.profile"), and the
/// copy replaces the kept list by a rename when the run ends, so runs side by side never read a list another
/// one is writing, and a run that stops halfway leaves the kept list as it was.
/// </para>
/// </summary>
public sealed class CodeProfile
{
    public const string FolderName = "code-profile";

    // The runtime's list starts with a 64-byte header record: its kind (1) in the top byte and its
    // size in the low ones. Anything else is not a list this runtime wrote.
    private const int HeaderBytes = 64;
    private const uint HeaderWord = 0x0100_0040;
    private static readonly TimeSpan StaleCopyAge = TimeSpan.FromDays(1);

    private readonly IRuntimeProfiler runtime;
    private readonly string? kept;
    private readonly string? working;
    private bool finished;

    private CodeProfile(IRuntimeProfiler runtime, string? kept, string? working, string line, bool problem)
    {
        this.runtime = runtime;
        this.kept = kept;
        this.working = working;
        StartLine = line;
        StartProblem = problem;
    }

    /// <summary>For the log once it is open: what the start found, or why it runs without a list.</summary>
    public string StartLine { get; }

    /// <summary>True when <see cref="StartLine"/> tells of a fault (a folder that cannot be written, a damaged list).</summary>
    public bool StartProblem { get; }

    /// <summary>True when the runtime records (and plays the list found, if any).</summary>
    public bool Recording => working != null;

    /// <summary>Starts the runtime's recording in <paramref name="folder"/> under <paramref name="name"/> (e.g.
    /// "window"); a null folder (no config folder on this system) runs without one. Never throws for the
    /// folder or the file: the run goes on without a list and <see cref="StartLine"/> says why.</summary>
    public static CodeProfile Start(string? folder, string name, IRuntimeProfiler? runtime = null)
    {
        runtime ??= RuntimeProfiler.Instance;
        if (string.IsNullOrEmpty(folder))
        {
            return new CodeProfile(runtime, null, null, "code profile: no config folder, so the start compiles without an earlier run's list", problem: false);
        }

        var kept = Path.Combine(folder, name + ".profile");
        var working = $"{kept}.{Environment.ProcessId}";
        string found;
        var problem = false;
        try
        {
            Directory.CreateDirectory(folder);
            RemoveStaleCopies(folder, name);
            byte[] list = [];
            if (File.Exists(kept))
            {
                list = File.ReadAllBytes(kept);
                if (LooksWhole(list))
                {
                    found = $"code profile: {kept} found ({list.Length} bytes), its methods compile beside the start";
                }
                else
                {
                    found = $"code profile: {kept} is damaged ({list.Length} bytes, not a list this runtime wrote); it is set aside and this run records a new one";
                    problem = true;
                    list = [];
                    File.Delete(kept);
                }
            }
            else
            {
                found = $"code profile: none yet in {folder}; this run records one for the next";
            }

            // The copy is also the proof that the folder can be written: the runtime itself would fail in silence.
            File.WriteAllBytes(working, list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(working);
            return new CodeProfile(runtime, null, null, $"code profile: cannot use the folder {folder} ({e.Message}); the start compiles without an earlier run's list", problem: true);
        }

        try
        {
            runtime.Start(folder, Path.GetFileName(working));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            TryDelete(working);
            return new CodeProfile(runtime, null, null, $"code profile: the runtime did not start recording ({e.Message}); the start compiles without an earlier run's list", problem: true);
        }

        return new CodeProfile(runtime, kept, working, found, problem);
    }

    /// <summary>Writes <see cref="StartLine"/> to <paramref name="log"/>: a warning when it tells of a fault.</summary>
    public void Report(GameLog log)
    {
        if (StartProblem)
        {
            log.Warning(StartLine);
        }
        else
        {
            log.Info(StartLine);
        }
    }

    /// <summary><see cref="Finish"/>, with its fault (if any) as a warning in <paramref name="log"/>.</summary>
    public void Keep(GameLog log)
    {
        if (Finish() is { } fault)
        {
            log.Warning(fault);
        }
    }

    /// <summary>Ends the recording and keeps it for the next run. Null when all went well, else one line for the log.
    /// Runs once; later calls do nothing.</summary>
    public string? Finish()
    {
        if (working == null || kept == null || finished)
        {
            return null;
        }

        finished = true;
        try
        {
            runtime.Stop();
            var info = new FileInfo(working);
            if (!info.Exists || info.Length == 0)
            {
                // Nothing recorded (a single core, or a run too short): the kept list stays.
                TryDelete(working);
                return null;
            }

            File.Move(working, kept, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            TryDelete(working);
            return $"code profile: this run's list could not be kept in {kept} ({e.Message}); the next start compiles without it";
        }
    }

    /// <summary>Whether <paramref name="list"/> starts as a list the runtime writes (a header of its own kind and size).</summary>
    public static bool LooksWhole(ReadOnlySpan<byte> list) =>
        list.Length >= HeaderBytes && BitConverter.ToUInt32(list[..4]) == HeaderWord;

    // Copies left by runs that stopped before their end.
    private static void RemoveStaleCopies(string folder, string name)
    {
        foreach (var file in Directory.EnumerateFiles(folder, name + ".profile.*"))
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleCopyAge)
            {
                TryDelete(file);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy left behind is removed by a later start.
        }
    }
}

/// <summary>The runtime's recording of compiled methods, apart so that tests can stand in for it.</summary>
public interface IRuntimeProfiler
{
    /// <summary>Plays <paramref name="file"/> in <paramref name="folder"/> if it holds a list, and records into it.</summary>
    void Start(string folder, string file);

    /// <summary>Ends the recording and writes the file.</summary>
    void Stop();
}

internal sealed class RuntimeProfiler : IRuntimeProfiler
{
    public static readonly RuntimeProfiler Instance = new();

    public void Start(string folder, string file)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(file);
    }

    public void Stop() => ProfileOptimization.StartProfile(null);
}
