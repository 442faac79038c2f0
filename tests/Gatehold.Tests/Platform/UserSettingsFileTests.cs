/*
 * Runs the settings file's saving and loading against real files in a temporary folder. xUnit
 * builds a new instance for each test case, so each gets its own folder and log, and Dispose
 * removes them. A typical test puts something at FilePath, calls Load, and compares the outcome
 * with the defaults through ToText, which covers the written settings in one comparison. How
 * loudly a fault was reported is judged by counting warnings in the log file while the log is
 * still open.
 */
namespace Gatehold.Tests.Platform;

public sealed class UserSettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-config-").FullName;
    /// <summary>
    /// Kept outside dir, so that tests listing the folder find only what the settings code left
    /// there.
    /// </summary>
    private readonly string logFile = Path.GetTempFileName();
    private readonly GameLog log;

    public UserSettingsFileTests() => log = new GameLog(logFile, console: false);

    public void Dispose()
    {
        // The log lets go of its file first, because an open file cannot be deleted on every
        // platform.
        log.Dispose();
        File.Delete(logFile);
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, UserSettingsFile.FileName);

    /// <summary>
    /// Counts the warnings of the whole test so far, not only those of the last call.
    /// </summary>
    private int Warnings
    {
        get
        {
            // The log still has this file open for writing, so the reader must share write access
            // or the open can fail.
            using var read = new StreamReader(new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return read.ReadToEnd().Split('\n').Count(l => l.Contains(" WARN ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Settings_saved_into_a_new_folder_come_back_as_they_were()
    {
        // Neither level exists yet, so Save has to create the whole path.
        var nested = Path.Combine(dir, "a", "gatehold");
        var saved = new UserSettings
        {
            MasterVolume = 0.25f,
            EffectsVolume = 0f,
            MusicVolume = 1f,
            Mute = true,
            Fullscreen = true,
            ReducedMotion = true,
            NumberSeparator = ",",
            ShowFrameRate = true,
            Window = new WindowPlace(-1200, 40, 720, 1280),
        };
        Assert.True(UserSettingsFile.Save(nested, saved, log));

        var read = UserSettingsFile.Load(nested, log);
        Assert.Equal(UserSettingsFile.ToText(saved), UserSettingsFile.ToText(read));
        Assert.Equal(0f, read.EffectsGain);
        // The exact listing also proves that no temporary file, such as the one ending in ".new",
        // stays behind.
        Assert.Equal(new[] { UserSettingsFile.FileName }, Directory.GetFiles(nested).Select(Path.GetFileName));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        var read = UserSettingsFile.Load(dir, log);
        Assert.Equal(UserSettingsFile.ToText(new UserSettings()), UserSettingsFile.ToText(read));
        Assert.Equal(".", read.NumberSeparator);
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// The cases fail in different ways: no content, JSON cut short, valid JSON that is not an
    /// object, and an object whose values have the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"masterVolume\": 0.5,")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"mute\": 1}")]
    public void A_damaged_file_is_kept_aside_untouched_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);

        var read = UserSettingsFile.Load(dir, log);

        Assert.Equal(UserSettingsFile.ToText(new UserSettings()), UserSettingsFile.ToText(read));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, UserSettingsFile.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(1, Warnings);

        // The next save writes a fresh file beside the one kept aside.
        Assert.True(UserSettingsFile.Save(dir, read, log));
        Assert.True(File.Exists(aside));
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// What is never opened or read whole (a link, a fifo, a file past the size) is kept aside like a damaged
    /// file: the start neither hangs on a fifo nor reads a huge file into memory, and a link's target is left alone.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is a fifo")]
    [InlineData("oversized", "is more than 1048576 bytes")]
    [InlineData("link", "is a link")]
    [InlineData("link to /dev/zero", "is a link")]
    public async Task What_is_not_a_plain_small_file_is_kept_aside_without_being_read(string kind, string why)
    {
        // Elsewhere the cases pass without checking anything, since fifos and /dev/zero are
        // needed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Lies beside dir, not in it, so Dispose does not remove it and the finally block must.
        var outside = Path.Combine(dir, "..", Path.GetFileName(dir) + "-outside.json");
        File.WriteAllText(outside, """{"masterVolume": 0.1}""");
        try
        {
            switch (kind)
            {
                case "fifo":
                    PlainFileTests.MakeFifo(FilePath);
                    break;
                case "oversized":
                    // The text is valid JSON, so only its size can be the reason for refusal: the
                    // spaces alone fill MaxBytes and the JSON around them adds 21 bytes.
                    File.WriteAllText(FilePath, "{\"masterVolume\": 0.3" + new string(' ', UserSettingsFile.MaxBytes) + "}");
                    break;
                case "link":
                    File.CreateSymbolicLink(FilePath, outside);
                    break;
                default:
                    // Reading /dev/zero never reaches an end, so a Load that followed this link
                    // would not return.
                    File.CreateSymbolicLink(FilePath, "/dev/zero");
                    break;
            }

            // Opening a fifo with no writer blocks. Running Load on another thread with a time
            // limit turns such a hang into a failed test.
            var read = await Task.Run(() => UserSettingsFile.Load(dir, log)).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal(UserSettingsFile.ToText(new UserSettings()), UserSettingsFile.ToText(read));
            Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));
            Assert.Single(Directory.GetFileSystemEntries(dir, UserSettingsFile.FileName + ".damaged-*"));
            Assert.Equal(1, Warnings);
            Assert.True(log.Contains(why), string.Join("\n", log.Tail));
            Assert.Equal("""{"masterVolume": 0.1}""", File.ReadAllText(outside));

            // The save after it writes a plain file of its own, through no link.
            Assert.True(UserSettingsFile.Save(dir, read, log));
            Assert.False(PlainFile.IsLink(FilePath));
            Assert.Equal("""{"masterVolume": 0.1}""", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_and_a_link_left_at_the_new_files_name_is_not_written_through()
    {
        // Reading 0.25 with no warning shows that the three leading bytes neither spoil the JSON
        // nor get the file set aside.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. """{"masterVolume": 0.25}"""u8]);
        var read = UserSettingsFile.Load(dir, log);
        Assert.Equal(0.25f, read.MasterVolume);
        Assert.Equal(0, Warnings);

        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A Save that simply opened the ".new" name for writing would follow the link and
        // overwrite the victim. The last Load then shows that the settings still reached the real
        // file.
        File.CreateSymbolicLink(FilePath + ".new", victim);
        Assert.True(UserSettingsFile.Save(dir, read, log));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(0.25f, UserSettingsFile.Load(dir, log).MasterVolume);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        // Both loads normally fall within one second, so a name made only from the time in seconds
        // would be the same for both files.
        File.WriteAllText(FilePath, "{");
        UserSettingsFile.Load(dir, log);
        File.WriteAllText(FilePath, "[");
        UserSettingsFile.Load(dir, log);
        Assert.Equal(2, Directory.GetFiles(dir, UserSettingsFile.FileName + ".damaged-*").Length);
    }

    [Fact]
    public void Values_out_of_range_are_put_right_with_one_line_and_the_rest_is_kept()
    {
        // The comment, the trailing comma and the unknown key must all be tolerated. Volumes are
        // moved to the nearest end of 0 to 1, so 3 becomes 1 and -1 becomes 0, while a bad
        // separator or window falls back to its default.
        File.WriteAllText(FilePath, """
            {
              // written by hand
              "masterVolume": 3, "musicVolume": -1, "effectsVolume": 0.4,
              "numberSeparator": ";", "reducedMotion": true,
              "window": { "x": 10, "y": 10, "width": 20, "height": 20 },
              "someLaterSetting": 7,
            }
            """);

        var read = UserSettingsFile.Load(dir, log);

        Assert.Equal(1f, read.MasterVolume);
        Assert.Equal(0f, read.MusicVolume);
        Assert.Equal(0.4f, read.EffectsVolume);
        Assert.Equal(".", read.NumberSeparator);
        Assert.Null(read.Window);
        Assert.True(read.ReducedMotion);
        Assert.Equal(1, Warnings);
        // All four corrected settings share the single warning counted above.
        Assert.True(log.Contains("MasterVolume, MusicVolume, NumberSeparator, Window"));
        Assert.True(File.Exists(FilePath), "a readable file is not set aside");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_nothing_throws()
    {
        // A plain file standing where a parent folder is needed makes the save fail whatever
        // rights the test runs with.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        Assert.False(UserSettingsFile.Save(Path.Combine(blocker, "gatehold"), new UserSettings(), log));
        Assert.True(log.Contains("cannot save"));
        Assert.False(UserSettingsFile.Save(null, new UserSettings(), log));
    }

    /// <summary>
    /// An absolute first value wins; a relative or empty one is ignored in favour of .config under
    /// the home folder, and with no home either there is no folder at all.
    /// </summary>
    [Theory]
    [InlineData("/x/conf", "/home/p", "/x/conf")]
    [InlineData("relative/conf", "/home/p", "/home/p/.config")]
    [InlineData("", "/home/p", "/home/p/.config")]
    [InlineData(null, "", null)]
    public void The_config_folder_follows_the_desktop_convention(string? xdg, string? home, string? expected)
    {
        Assert.Equal(expected, UserSettingsFile.ConfigRootOnUnix(xdg, home));
    }
}
