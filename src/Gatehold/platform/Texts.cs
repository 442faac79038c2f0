using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatehold.Platform;

/// <summary>
/// Every text a player reads, from a table per language (<c>lang/CODE.json</c>, built into the game). English
/// is the reference: a key missing from another table falls back to it, and one missing from it shows as the
/// key itself (with one log line). The language follows the system's unless the player chose one.
/// </summary>
public sealed class Texts
{
    /// <summary>The languages offered, as their table files are named.</summary>
    public static readonly string[] Codes = ["en", "de", "fr", "es", "pt-BR", "pl", "ru"];

    /// <summary>Each language as its speakers write its name.</summary>
    public static readonly string[] Names = ["English", "Deutsch", "Français", "Español", "Português (Brasil)", "Polski", "Русский"];

    private static readonly Lazy<Dictionary<string, string>[]> AllTables = new(LoadAll);

    private readonly GameLog? log;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private Dictionary<string, string> table;

    public Texts(string code = "en", GameLog? log = null)
    {
        this.log = log;
        table = Tables[0];
        Use(code);
    }

    /// <summary>Every table, in the order of <see cref="Codes"/>.</summary>
    public static IReadOnlyList<Dictionary<string, string>> Tables => AllTables.Value;

    /// <summary>The language in use (one of <see cref="Codes"/>).</summary>
    public string Language { get; private set; } = "en";

    public int Index => Array.IndexOf(Codes, Language);

    /// <summary>Raised when the language changes: labels that show a text of the table write it again.</summary>
    public event Action? Changed;

    /// <summary>Uses the language of that code (an unknown one is English).</summary>
    public void Use(string code)
    {
        var i = Array.IndexOf(Codes, code);
        if (i < 0)
        {
            i = 0;
        }

        if (Codes[i] == Language && ReferenceEquals(table, Tables[i]))
        {
            return;
        }

        Language = Codes[i];
        table = Tables[i];
        Changed?.Invoke();
    }

    /// <summary>The text of the key in the language in use.</summary>
    public string this[string key]
    {
        get
        {
            if (table.TryGetValue(key, out var s) || Tables[0].TryGetValue(key, out s))
            {
                return s;
            }

            if (missing.Add(key))
            {
                log?.Error($"no text for '{key}' in any language table");
            }

            return key;
        }
    }

    /// <summary>The English text of the key (for code that runs outside a scene).</summary>
    public static string InEnglish(string key) => Tables[0].TryGetValue(key, out var s) ? s : key;

    /// <summary>The text of the key with its placeholders ({0}, {1}) filled.</summary>
    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, this[key], args);

    /// <summary>
    /// The language of the system: on Linux and other Unix systems the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set ("de_DE.UTF-8" is German, "pt_BR" and "pt" Brazilian Portuguese), elsewhere the UI culture.
    /// English when the system's is not offered.
    /// </summary>
    public static string FromSystem(Func<string, string?> environment, CultureInfo uiCulture, bool unix)
    {
        if (unix)
        {
            foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var v = environment(name);
                if (!string.IsNullOrEmpty(v))
                {
                    return Match(v);
                }
            }

            return "en";
        }

        return Match(uiCulture.Name);
    }

    /// <summary>The offered language of a locale name ("fr_CA.UTF-8", "pt-PT", "ru"); English when none.</summary>
    public static string Match(string locale)
    {
        var cut = locale.IndexOfAny(['.', '@']);
        var name = (cut >= 0 ? locale[..cut] : locale).Replace('_', '-');
        var lang = name.Split('-')[0].ToLowerInvariant();
        foreach (var code in Codes)
        {
            if (code.Split('-')[0] == lang)
            {
                return code;
            }
        }

        return "en";
    }

    private static Dictionary<string, string>[] LoadAll()
    {
        var asm = typeof(Texts).Assembly;
        var all = new Dictionary<string, string>[Codes.Length];
        for (var i = 0; i < Codes.Length; i++)
        {
            all[i] = Load(asm, Codes[i]);
        }

        return all;
    }

    private static Dictionary<string, string> Load(Assembly asm, string code)
    {
        using var s = asm.GetManifestResourceStream("lang." + code + ".json");
        if (s == null)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        return JsonSerializer.Deserialize(s, TextsJson.Default.DictionaryStringString) ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }
}

/// <summary>The reader of the languages' tables, made when the game is built (one made by reflection took about
/// ten milliseconds of the game's start).</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TextsJson : JsonSerializerContext;
