using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatehold.Platform;

/// <summary>
/// The settings of the build, read from <c>gatehold.settings.json</c> beside the executable. Each section
/// has the values of a development build as its defaults; a missing or unreadable file, or a bad value,
/// gives a log line and those defaults.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "gatehold.settings.json";

    /// <summary>The largest settings file read; a larger one is ignored.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The advertising SDK: ids of the build and the behaviour of the local ads.</summary>
    public AdSettings Ads { get; init; } = new();

    /// <summary>The store of diamond packs: its id and each pack's product id and price.</summary>
    public PurchaseSettings Purchases { get; init; } = new();

    /// <summary>The rate-us screen: the app's store listing.</summary>
    public RateUsSettings RateUs { get; init; } = new();

    public static GameSettings Defaults { get; } = new();

    /// <summary>The file beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static GameSettings LoadBesideExecutable(GameLog log) => Load(DefaultPath, log);

    public static GameSettings Load(string path, GameLog log)
    {
        // Read carefully even beside the executable: a link, a fifo, a device or a huge file there is
        // ignored (with one line), not opened or read whole, and never moved.
        var file = PlainFile.Read(path, MaxBytes);
        switch (file.Refusal)
        {
            case FileRefusal.None:
                break;
            case FileRefusal.Missing:
                log.Warning($"settings: {path} not found; using the development defaults");
                return Defaults;
            default:
                log.Warning($"settings: {path} {(file.Refusal == FileRefusal.Unreadable ? file.Why : "is " + file.Why)}; using the development defaults");
                return Defaults;
        }

        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize(UserSettingsFile.WithoutByteOrderMark(file.Span), GameSettingsJson.Default.GameSettingsFile)?.ToSettings();
        }
        catch (JsonException e)
        {
            log.Warning($"settings: {path} is not valid settings JSON ({e.Message}); using the development defaults");
            return Defaults;
        }

        if (read == null)
        {
            log.Warning($"settings: {path} holds no settings; using the development defaults");
            return Defaults;
        }

        var settings = read with
        {
            Ads = (read.Ads ?? new AdSettings()).Checked(path, log),
            Purchases = (read.Purchases ?? new PurchaseSettings()).Checked(path, log),
            RateUs = read.RateUs ?? new RateUsSettings(),
        };
        if (!SafeLinks.IsOpenable(settings.RateUs.StoreLink, out _))
        {
            log.Warning($"settings: {path}: rateUs.storeLink is not an absolute http or https address; the rate-us screen will not open it");
        }

        log.Info($"settings: read {path}");
        return settings;
    }
}

/// <summary>The advertising settings of the build.</summary>
public sealed record AdSettings
{
    public string AppId { get; init; } = "dev-app-0000";

    public string RewardedAdUnitId { get; init; } = "dev-rewarded-0000";

    public string InterstitialAdUnitId { get; init; } = "dev-interstitial-0000";

    /// <summary>The test device every ad request marks.</summary>
    public string TestDeviceId { get; init; } = "dev-device-0000";

    /// <summary>The longest load of a local ad, in seconds.</summary>
    public const float MaxLoadSeconds = 30f;

    /// <summary>The longest an interstitial keeps its close control back, in seconds.</summary>
    public const float MaxInterstitialSeconds = 60f;

    /// <summary>The longest a rewarded ad must be watched, in seconds.</summary>
    public const float MaxRewardedSeconds = 120f;

    /// <summary>Seconds of real time a local ad takes to load (0 to <see cref="MaxLoadSeconds"/>).</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of local loads that succeed, 0 to 1.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Seconds of real time before a local interstitial can be closed (0 to <see cref="MaxInterstitialSeconds"/>).</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds of real time a local rewarded ad must be watched to pay (above 0, up to <see cref="MaxRewardedSeconds"/>).</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>Whether a timing lies in its range (finite, not negative, zero only where allowed, at most the longest).</summary>
    internal static bool IsDuration(float value, bool allowZero, float max) =>
        float.IsFinite(value) && value <= max && (value > 0f || (allowZero && value == 0f));

    /// <summary>This section with every bad value replaced by its default (each with a log line).</summary>
    internal AdSettings Checked(string path, GameLog log)
    {
        var d = new AdSettings();
        return this with
        {
            AppId = Text(AppId, d.AppId, nameof(AppId)),
            RewardedAdUnitId = Text(RewardedAdUnitId, d.RewardedAdUnitId, nameof(RewardedAdUnitId)),
            InterstitialAdUnitId = Text(InterstitialAdUnitId, d.InterstitialAdUnitId, nameof(InterstitialAdUnitId)),
            TestDeviceId = TestDeviceId ?? string.Empty,
            LoadSeconds = Seconds(LoadSeconds, d.LoadSeconds, nameof(LoadSeconds), allowZero: true, MaxLoadSeconds),
            FillRate = Rate(FillRate),
            InterstitialSeconds = Seconds(InterstitialSeconds, d.InterstitialSeconds, nameof(InterstitialSeconds), allowZero: true, MaxInterstitialSeconds),
            RewardedSeconds = Seconds(RewardedSeconds, d.RewardedSeconds, nameof(RewardedSeconds), allowZero: false, MaxRewardedSeconds),
        };

        string Text(string? value, string fallback, string name)
        {
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value;
            }

            log.Warning($"settings: {path}: ads.{name} is empty; using {fallback}");
            return fallback;
        }

        float Seconds(float value, float fallback, string name, bool allowZero, float max)
        {
            if (IsDuration(value, allowZero, max))
            {
                return value;
            }

            var range = allowZero ? $"0 to {max}" : $"more than 0 and up to {max}";
            log.Warning($"settings: {path}: ads.{name} = {value.ToString(CultureInfo.InvariantCulture)} is not a duration of {range} s; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        float Rate(float value)
        {
            if (value is >= 0f and <= 1f)
            {
                return value;
            }

            var fixedRate = float.IsNaN(value) ? d.FillRate : Math.Clamp(value, 0f, 1f);
            log.Warning($"settings: {path}: ads.FillRate = {value} lies outside 0..1; using {fixedRate}");
            return fixedRate;
        }
    }
}

/// <summary>The purchase settings of the build: the store and, pack by pack (smallest first), the product and its price.</summary>
public sealed record PurchaseSettings
{
    public string StoreId { get; init; } = "dev-store-0000";

    public string[] ProductIds { get; init; } = ["dev.diamonds.50", "dev.diamonds.150", "dev.diamonds.400"];

    /// <summary>The prices as the store shows them.</summary>
    public string[] Prices { get; init; } = ["$0.99", "$2.49", "$5.99"];

    /// <summary>The product id of pack <paramref name="pack"/> (0 is the smallest).</summary>
    public string ProductId(int pack) => Entry(ProductIds, pack, "dev.diamonds.pack");

    public string Price(int pack) => Entry(Prices, pack, "-");

    /// <summary>Two sections are equal when they list the same store, products and prices.</summary>
    public bool Equals(PurchaseSettings? other) =>
        other != null && StoreId == other.StoreId && Same(ProductIds, other.ProductIds) && Same(Prices, other.Prices);

    public override int GetHashCode() => HashCode.Combine(StoreId, ProductIds?.Length, Prices?.Length);

    private static bool Same(string[]? a, string[]? b) => a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);

    private static string Entry(string[]? list, int i, string fallback) =>
        list != null && i >= 0 && i < list.Length && !string.IsNullOrWhiteSpace(list[i]) ? list[i] : fallback;

    /// <summary>This section with missing or empty entries replaced by the defaults (each with a log line).</summary>
    internal PurchaseSettings Checked(string path, GameLog log)
    {
        var d = new PurchaseSettings();
        return this with
        {
            StoreId = string.IsNullOrWhiteSpace(StoreId) ? Warn("storeId", d.StoreId) : StoreId,
            ProductIds = Fill(ProductIds, d.ProductIds, "productIds"),
            Prices = Fill(Prices, d.Prices, "prices"),
        };

        string Warn(string name, string fallback)
        {
            log.Warning($"settings: {path}: purchases.{name} is empty; using {fallback}");
            return fallback;
        }

        string[] Fill(string[]? given, string[] defaults, string name)
        {
            var result = (string[])defaults.Clone();
            for (var i = 0; i < result.Length; i++)
            {
                if (given != null && i < given.Length && !string.IsNullOrWhiteSpace(given[i]))
                {
                    result[i] = given[i];
                }
                else
                {
                    log.Warning($"settings: {path}: purchases.{name}[{i}] is missing or empty; using {defaults[i]}");
                }
            }

            return result;
        }
    }
}

/// <summary>The rate-us screen's settings.</summary>
public sealed record RateUsSettings
{
    /// <summary>The app's page in the store; opened only when it is an absolute http or https address.</summary>
    public string StoreLink { get; init; } = "https://gatehold.example/store";
}

/// <summary>
/// The reader of the settings file, made when the game is built: its first use builds nothing at run time (a
/// reader made by reflection took a tenth of a second of the game's start).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettingsFile))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;

/// <summary>
/// The settings file as it is read: the sections' values in settable properties that start at the defaults,
/// then made into the records. A value the file leaves out keeps its default (the reader made at build time
/// would give a record's init-only property its type's default instead); one it gives as null is null.
/// </summary>
internal sealed class GameSettingsFile
{
    public AdSection? Ads { get; set; } = new();

    public PurchaseSection? Purchases { get; set; } = new();

    public RateUsSection? RateUs { get; set; } = new();

    public GameSettings ToSettings() => new()
    {
        Ads = Ads?.ToSettings()!,
        Purchases = Purchases?.ToSettings()!,
        RateUs = RateUs?.ToSettings()!,
    };

    internal sealed class AdSection
    {
        private static readonly AdSettings Defaults = new();

        public string AppId { get; set; } = Defaults.AppId;

        public string RewardedAdUnitId { get; set; } = Defaults.RewardedAdUnitId;

        public string InterstitialAdUnitId { get; set; } = Defaults.InterstitialAdUnitId;

        public string TestDeviceId { get; set; } = Defaults.TestDeviceId;

        public float LoadSeconds { get; set; } = Defaults.LoadSeconds;

        public float FillRate { get; set; } = Defaults.FillRate;

        public float InterstitialSeconds { get; set; } = Defaults.InterstitialSeconds;

        public float RewardedSeconds { get; set; } = Defaults.RewardedSeconds;

        public AdSettings ToSettings() => new()
        {
            AppId = AppId,
            RewardedAdUnitId = RewardedAdUnitId,
            InterstitialAdUnitId = InterstitialAdUnitId,
            TestDeviceId = TestDeviceId,
            LoadSeconds = LoadSeconds,
            FillRate = FillRate,
            InterstitialSeconds = InterstitialSeconds,
            RewardedSeconds = RewardedSeconds,
        };
    }

    internal sealed class PurchaseSection
    {
        public string StoreId { get; set; } = new PurchaseSettings().StoreId;

        public string[] ProductIds { get; set; } = new PurchaseSettings().ProductIds;

        public string[] Prices { get; set; } = new PurchaseSettings().Prices;

        public PurchaseSettings ToSettings() => new() { StoreId = StoreId, ProductIds = ProductIds, Prices = Prices };
    }

    internal sealed class RateUsSection
    {
        public string StoreLink { get; set; } = new RateUsSettings().StoreLink;

        public RateUsSettings ToSettings() => new() { StoreLink = StoreLink };
    }
}
