using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Gatehold.Platform;

/// <summary>Where the window stood and how large it was, in screen pixels (the window's own size, not fullscreen).</summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// What the player has chosen: volumes, mute, fullscreen, reduced motion, the number separator, the frame
/// rate counter and the window's place. The window keeps them in the player's config folder
/// (<see cref="UserSettingsFile"/>); the game reads them as a service of its context.
/// </summary>
public sealed class UserSettings
{
    public const string PointSeparator = ".";
    public const string CommaSeparator = ",";

    /// <summary>Loudness of everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.5f;

    public bool Mute { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>No camera shake, no white flashes, calmer particles.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The separator of large numbers on labels: "." or ",".</summary>
    public string NumberSeparator { get; set; } = PointSeparator;

    public bool ShowFrameRate { get; set; }

    /// <summary>The pause menu opens when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The language's code (see <see cref="Texts.Codes"/>), or empty for the system's.</summary>
    public string Language { get; set; } = string.Empty;

    /// <summary>The window's last place; none until the window has been closed once.</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>Raised when the player changed a setting in the game (the window saves them then).</summary>
    public event Action? Changed;

    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>A copy of the values as they are now, with no listeners.</summary>
    internal UserSettings Snapshot()
    {
        var copy = (UserSettings)MemberwiseClone();
        copy.Changed = null;
        return copy;
    }

    /// <summary>Gain of the effects after master volume and mute, 0 to 1.</summary>
    [JsonIgnore]
    public float EffectsGain => Mute ? 0f : MasterVolume * EffectsVolume;

    [JsonIgnore]
    public float MusicGain => Mute ? 0f : MasterVolume * MusicVolume;

    /// <summary>Puts every value that cannot be used back to its default; returns the names of those changed.</summary>
    internal List<string> Repair()
    {
        var fixedNames = new List<string>();
        var d = new UserSettings();
        MasterVolume = Volume(MasterVolume, d.MasterVolume, nameof(MasterVolume));
        EffectsVolume = Volume(EffectsVolume, d.EffectsVolume, nameof(EffectsVolume));
        MusicVolume = Volume(MusicVolume, d.MusicVolume, nameof(MusicVolume));
        if (NumberSeparator is not (PointSeparator or CommaSeparator))
        {
            NumberSeparator = d.NumberSeparator;
            fixedNames.Add(nameof(NumberSeparator));
        }

        if (Language is null || (Language.Length > 0 && Array.IndexOf(Texts.Codes, Language) < 0))
        {
            Language = d.Language;
            fixedNames.Add(nameof(Language));
        }

        if (Window is { } w && (w.Width < 90 || w.Height < 160 || w.Width > 16384 || w.Height > 16384 || Math.Abs((long)w.X) > 100_000 || Math.Abs((long)w.Y) > 100_000))
        {
            Window = null;
            fixedNames.Add(nameof(Window));
        }

        return fixedNames;

        float Volume(float v, float fallback, string name)
        {
            if (v is >= 0f and <= 1f)
            {
                return v;
            }

            fixedNames.Add(name);
            return float.IsNaN(v) ? fallback : Math.Clamp(v, 0f, 1f);
        }
    }
}

/// <summary>
/// The settings file, <c>settings.json</c> in the player's config folder. A missing file gives the defaults;
/// a damaged one is kept aside as <c>settings.json.damaged-TIME</c> and the defaults are used, with one log
/// line; so is one that is not a regular file (a link, a fifo, a device: never opened) or larger than
/// <see cref="MaxBytes"/>. A value out of range is put right with one log line. Saving writes a new file and
/// then replaces the old.
/// </summary>
public static class UserSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read; a larger one is kept aside like a damaged one.</summary>
    public const int MaxBytes = 1024 * 1024;

    // The file's reader and writer, made when the game is built (see UserSettingsJson).
    private static JsonTypeInfo<UserSettings> Json => UserSettingsJson.Default.UserSettings;

    /// <summary>The player's config folder for the game on this system, or null when the system has none (no HOME).</summary>
    public static string? DefaultDir()
    {
        string? root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Preferences");
        }
        else
        {
            root = ConfigRootOnUnix(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetEnvironmentVariable("HOME"));
        }

        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "gatehold");
    }

    /// <summary>$XDG_CONFIG_HOME when it is an absolute path (as the convention asks), else ~/.config.</summary>
    public static string? ConfigRootOnUnix(string? xdgConfigHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome))
        {
            return xdgConfigHome;
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config");
    }

    /// <summary>Reads the settings in <paramref name="dir"/>; never throws.</summary>
    public static UserSettings Load(string? dir, GameLog log)
    {
        if (dir == null)
        {
            log.Warning("settings: there is no config folder on this system (is HOME set?); your settings will not be kept");
            return new UserSettings();
        }

        var path = Path.Combine(dir, FileName);
        var file = PlainFile.Read(path, MaxBytes);
        switch (file.Refusal)
        {
            case FileRefusal.Missing:
                log.Info($"settings: no {path} yet; using the defaults");
                return new UserSettings();
            case FileRefusal.Unreadable:
                log.Warning($"settings: {path} {file.Why}; using the defaults");
                return new UserSettings();
            case FileRefusal.Link or FileRefusal.NotAFile or FileRefusal.TooLarge:
                // Never opened (a link, a fifo, a device) or never read whole: kept aside like a damaged file,
                // so that the next start does not meet it again.
                return Damaged(path, "is " + file.Why, log);
        }

        UserSettings? read = null;
        string? fault = null;
        try
        {
            read = JsonSerializer.Deserialize(WithoutByteOrderMark(file.Span), Json);
            if (read == null)
            {
                fault = "it holds no settings";
            }
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }

        if (read == null)
        {
            return Damaged(path, $"is damaged ({fault})", log);
        }

        var repaired = read.Repair();
        if (repaired.Count > 0)
        {
            log.Warning($"settings: {path}: {string.Join(", ", repaired)} could not be used; set back to usable values");
        }

        log.Info($"settings: read {path}");
        return read;
    }

    /// <summary>The UTF-8 text without the byte-order mark some editors put first.</summary>
    internal static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> text) =>
        text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? text[3..] : text;

    private static UserSettings Damaged(string path, string why, GameLog log)
    {
        var aside = KeepAside(path);
        log.Warning(aside != null
            ? $"settings: {path} {why}; kept it as {Path.GetFileName(aside)} and using the defaults"
            : $"settings: {path} {why} and could not be kept aside; using the defaults");
        return new UserSettings();
    }

    /// <summary>Writes the settings to <paramref name="dir"/> (made when missing); false with a log line when it cannot.</summary>
    public static bool Save(string? dir, UserSettings settings, GameLog log)
    {
        if (dir == null)
        {
            return false;
        }

        var path = Path.Combine(dir, FileName);
        var temp = path + ".new";
        try
        {
            Directory.CreateDirectory(dir);

            // Made new (whatever was left at its name goes first, a link included), so nothing is written through a link.
            File.Delete(temp);
            using (var stream = PlainFile.OpenWrite(temp, FileMode.CreateNew))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(settings, Json));
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"settings: cannot save {path} ({e.Message}); your settings will not be kept");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    /// <summary>The settings as the file holds them (to tell whether anything changed).</summary>
    public static string ToText(UserSettings settings) => JsonSerializer.Serialize(settings, Json);

    private static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var i = 2; File.Exists(aside); i++)
        {
            aside = $"{path}.damaged-{stamp}-{i}";
        }

        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// The reader and writer of the player's settings, made when the game is built: the window reads the file
/// before it opens, and a reader made by reflection cost that opening tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(UserSettings))]
internal sealed partial class UserSettingsJson : JsonSerializerContext;
