namespace Gatehold.Tests.Platform;

/// <summary>
/// The kept list of compiled methods is a cache: each run plays a copy of its own and keeps what it recorded
/// by a rename at its end; a folder that cannot be written, a damaged list or a failed rename costs one line
/// and the list, never the run. The runtime is stood in for by a recorder that writes what a run "compiled".
/// </summary>
public sealed class CodeProfileTests : IDisposable
{
    private static readonly byte[] Whole = ListOf(200, 1);
    private readonly string root = Path.Combine(Path.GetTempPath(), "gatehold-code-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_run_plays_its_own_copy_of_the_kept_list_and_keeps_what_it_recorded()
    {
        var folder = Path.Combine(root, "code-profile");
        var kept = Path.Combine(folder, "window.profile");

        // The first run finds nothing, records, and its list is kept.
        var first = new FakeRuntime(ListOf(120, 2));
        var run = CodeProfile.Start(folder, "window", first);
        Assert.False(run.StartProblem);
        Assert.Contains("none yet", run.StartLine);
        Assert.Empty(first.PlayedList!);
        Assert.Null(run.Finish());
        Assert.Equal(ListOf(120, 2), File.ReadAllBytes(kept));

        // The next plays that list from a copy of its own (the kept one stays readable for runs beside it).
        var second = new FakeRuntime(ListOf(90, 3));
        run = CodeProfile.Start(folder, "window", second);
        Assert.Contains("found (120 bytes)", run.StartLine);
        Assert.Equal(ListOf(120, 2), second.PlayedList);
        Assert.NotEqual(kept, Path.Combine(second.Folder!, second.File!));
        Assert.Equal(ListOf(120, 2), File.ReadAllBytes(kept));
        Assert.Null(run.Finish());
        Assert.Equal(ListOf(90, 3), File.ReadAllBytes(kept));
        Assert.Equal([kept], Directory.GetFiles(folder));

        // Finishing twice does nothing more.
        Assert.Null(run.Finish());
        Assert.Equal(1, second.Stops);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x41, 0x42, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4A, 0x4B, 0x4C, 0x4D, 0x4E, 0x4F, 0x50, 0x51, 0x52, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5A, 0x61, 0x62, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6A, 0x6B, 0x6C, 0x6D, 0x6E, 0x6F, 0x70, 0x71, 0x72, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7A, 0x30, 0x31, 0x32, 0x33, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x2B, 0x2F })]
    public void A_damaged_list_is_reported_once_set_aside_and_replaced_by_the_new_recording(byte[] damaged)
    {
        var folder = Path.Combine(root, "code-profile");
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, "headless.profile");
        File.WriteAllBytes(kept, damaged);

        var runtime = new FakeRuntime(Whole);
        var run = CodeProfile.Start(folder, "headless", runtime);

        Assert.True(run.StartProblem);
        Assert.Contains("damaged", run.StartLine);
        Assert.True(run.Recording);
        Assert.Empty(runtime.PlayedList!);
        Assert.Null(run.Finish());
        Assert.Equal(Whole, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_runs_without_a_list()
    {
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "config");
        File.WriteAllText(blocker, "a file where the folder would be");
        var runtime = new FakeRuntime(Whole);

        var run = CodeProfile.Start(Path.Combine(blocker, "code-profile"), "window", runtime);

        Assert.True(run.StartProblem);
        Assert.Contains("cannot use the folder", run.StartLine);
        Assert.False(run.Recording);
        Assert.Null(runtime.Folder);
        Assert.Null(run.Finish());
        Assert.Equal(0, runtime.Stops);
    }

    [Fact]
    public void No_config_folder_runs_without_a_list_and_without_a_warning()
    {
        var run = CodeProfile.Start(null, "window", new FakeRuntime(Whole));

        Assert.False(run.StartProblem);
        Assert.False(run.Recording);
        Assert.Null(run.Finish());
    }

    [Fact]
    public void A_run_that_recorded_nothing_leaves_the_kept_list_as_it_was()
    {
        var folder = Path.Combine(root, "code-profile");
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, "window.profile");
        File.WriteAllBytes(kept, Whole);

        // A runtime that writes nothing (one core, or a run too short to record).
        var run = CodeProfile.Start(folder, "window", new FakeRuntime(null, truncate: true));

        Assert.Null(run.Finish());
        Assert.Equal(Whole, File.ReadAllBytes(kept));
        Assert.Equal([kept], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_list_that_cannot_be_kept_is_one_line_and_leaves_no_copy()
    {
        var folder = Path.Combine(root, "code-profile");

        // A folder where the kept list would go: the rename at the end fails.
        Directory.CreateDirectory(Path.Combine(folder, "window.profile"));
        var run = CodeProfile.Start(folder, "window", new FakeRuntime(Whole));

        var line = run.Finish();

        Assert.NotNull(line);
        Assert.Contains("could not be kept", line);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void Copies_left_by_runs_that_stopped_halfway_are_removed_once_stale()
    {
        var folder = Path.Combine(root, "code-profile");
        Directory.CreateDirectory(folder);
        var stale = Path.Combine(folder, "window.profile.4242");
        var recent = Path.Combine(folder, "window.profile.4343");
        File.WriteAllBytes(stale, Whole);
        File.WriteAllBytes(recent, Whole);
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-2));

        CodeProfile.Start(folder, "window", new FakeRuntime(Whole)).Finish();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(recent), "a copy another run may still be playing was removed");
    }

    // A list as the runtime writes it: its header record (kind 1, 64 bytes) and then records.
    private static byte[] ListOf(int length, byte fill)
    {
        var list = new byte[length];
        Array.Fill(list, fill);
        BitConverter.GetBytes(0x0100_0040u).CopyTo(list, 0);
        return list;
    }

    private sealed class FakeRuntime(byte[]? recorded, bool truncate = false) : IRuntimeProfiler
    {
        public string? Folder { get; private set; }

        public string? File { get; private set; }

        public byte[]? PlayedList { get; private set; }

        public int Stops { get; private set; }

        public void Start(string folder, string file)
        {
            Folder = folder;
            File = file;
            PlayedList = System.IO.File.ReadAllBytes(Path.Combine(folder, file));
        }

        public void Stop()
        {
            Stops++;
            var path = Path.Combine(Folder!, File!);
            if (recorded != null)
            {
                System.IO.File.WriteAllBytes(path, recorded);
            }
            else if (truncate)
            {
                System.IO.File.WriteAllBytes(path, []);
            }
        }
    }
}
