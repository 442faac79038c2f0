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

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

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
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log.Warning($"settings: {path} not found; using the development defaults");
                return Defaults;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"settings: {path} cannot be read ({e.Message}); using the development defaults");
            return Defaults;
        }

        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<GameSettings>(text, Options);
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

    /// <summary>Seconds of real time a local ad takes to load.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of local loads that succeed, 0 to 1.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Seconds of real time before a local interstitial can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds of real time a local rewarded ad must be watched to pay.</summary>
    public float RewardedSeconds { get; init; } = 10f;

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
            LoadSeconds = Seconds(LoadSeconds, d.LoadSeconds, nameof(LoadSeconds), allowZero: true),
            FillRate = Rate(FillRate),
            InterstitialSeconds = Seconds(InterstitialSeconds, d.InterstitialSeconds, nameof(InterstitialSeconds), allowZero: true),
            RewardedSeconds = Seconds(RewardedSeconds, d.RewardedSeconds, nameof(RewardedSeconds), allowZero: false),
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

        float Seconds(float value, float fallback, string name, bool allowZero)
        {
            if (float.IsFinite(value) && (value > 0f || (allowZero && value == 0f)))
            {
                return value;
            }

            log.Warning($"settings: {path}: ads.{name} = {value} is not a duration; using {fallback}");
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
