/*
 * Checks reading and writing of files that must be plain ones, with links, fifos and folders put
 * in their place. Each test gets two temporary folders: one holds the path under test, the other
 * holds link targets, whose text is compared afterwards to show that nothing was written through a
 * link. Reading reports a refusal as a value, while opening for writing throws.
 */
using System.Diagnostics;

namespace Gatehold.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; this class starts a child
/// process to make its fifo.
/// </summary>
[Collection(ChildProcesses.Name)]
public sealed class PlainFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-plain-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("gatehold-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>A fifo made with the system's tool (the runtime has no call for it).</summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("file", FileRefusal.None)]
    [InlineData("missing", FileRefusal.Missing)]
    [InlineData("link to a file", FileRefusal.Link)]
    [InlineData("dangling link", FileRefusal.Link)]
    [InlineData("link to /dev/zero", FileRefusal.Link)]
    [InlineData("fifo", FileRefusal.NotAFile)]
    [InlineData("folder", FileRefusal.NotAFile)]
    [InlineData("one byte too many", FileRefusal.TooLarge)]
    public async Task Only_a_regular_file_within_the_size_is_read(string kind, FileRefusal expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Returning here counts as a pass, so on other systems none of these rows checks
            // anything.
            return; // fifos and /dev/zero are Unix's; the Windows path shares the size and link rules
        }

        var path = Path.Combine(dir, "f");
        var target = Path.Combine(outside, "secret");
        File.WriteAllText(target, "outside");
        // The kind "missing" has no case, so nothing is made at the path.
        switch (kind)
        {
            case "file":
                File.WriteAllText(path, "0123456789");
                break;
            case "link to a file":
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(outside, "gone"));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "one byte too many":
                // Eleven bytes against the limit of 10 given to the read below; the ten bytes of
                // the "file" case are still allowed.
                File.WriteAllText(path, "01234567890");
                break;
        }

        // A fifo without a writer would hold a blocking open for ever: the read must come back at once.
        var read = await Task.Run(() => PlainFile.Read(path, 10)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(expected, read.Refusal);
        if (expected == FileRefusal.None)
        {
            Assert.Equal("0123456789"u8.ToArray(), read.Span.ToArray());
        }
        else
        {
            Assert.NotEmpty(read.Why);
        }

        Assert.Equal("outside", File.ReadAllText(target));
    }

    [Fact]
    public void Writing_refuses_a_link_and_leaves_its_target_alone()
    {
        var target = Path.Combine(outside, "victim");
        File.WriteAllText(target, "keep me");
        var path = Path.Combine(dir, "own.log");
        File.CreateSymbolicLink(path, target);

        // Assert.Throws wants the exact type, so an ordinary IOException, such as CreateNew gives
        // for a path that exists, would not pass: the link itself must be recognised in each mode.
        foreach (var mode in new[] { FileMode.Append, FileMode.OpenOrCreate, FileMode.CreateNew })
        {
            Assert.Throws<LinkRefusedException>(() => PlainFile.OpenWrite(path, mode).Dispose());
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        // The refusal also leaves the link in place.
        Assert.True(PlainFile.IsLink(path));
    }

    [Fact]
    public void Appending_goes_on_at_the_end_and_an_exclusive_lock_holds_out_a_second_opener()
    {
        var path = Path.Combine(dir, "own.log");
        File.WriteAllText(path, "one\n");
        using (var s = PlainFile.OpenWrite(path, FileMode.Append))
        {
            s.Write("two\n"u8);
        }

        Assert.Equal("one\ntwo\n", File.ReadAllText(path));

        var lockPath = Path.Combine(dir, "own.lock");
        // The open stream is the lock: FileShare.None keeps others out for as long as it lives,
        // whatever the file holds.
        using var held = PlainFile.OpenWrite(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        Assert.Throws<FileLockedException>(() => PlainFile.OpenWrite(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose());
        // Disposed early so that the last open can show the lock going with its stream; the second
        // dispose at the end of the scope does nothing.
        held.Dispose();
        PlainFile.OpenWrite(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose();
    }
}
