namespace Gatehold.Platform.Storage;

/// <summary>
/// The persistent map from text keys to int, float or text values. Every setter is durable when it
/// returns. A numeric getter reads a finite number stored in the other numeric class or as numeric text
/// as its own type (an int only when the value is integral and in range); anything else that is no number
/// for it, NaN and the infinities included, reads as its fallback. The text getter reads texts only.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);

    void DeleteKey(string key);

    int GetInt(string key, int fallback = 0);

    float GetFloat(string key, float fallback = 0f);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Stores text given as UTF-8: reads back as <see cref="SetString"/> with the decoded text would.
    /// A store may keep the bytes and make the string only when the key is read.</summary>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>A quiet moment (a panel paused the game, the scene ends): the store may tidy its files.</summary>
    void Idle();
}

/// <summary>A store kept in memory only; for tests and tools that must not touch a disk.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v is int i)
        {
            return i;
        }

        var (kind, integer, real, text) = Parts(v);
        return StoredNumbers.AsInt(kind, integer, real, text, out var n) == NumberRead.Unusable ? fallback : n;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v is float f)
        {
            return float.IsFinite(f) ? f : fallback;
        }

        var (kind, integer, real, text) = Parts(v);
        return StoredNumbers.AsFloat(kind, integer, real, text, out var x) == NumberRead.Unusable ? fallback : x;
    }

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value ?? string.Empty;

    public void Idle()
    {
    }

    public void Dispose()
    {
    }

    private static (StoredKind Kind, long Integer, double Real, string? Text) Parts(object v) => v switch
    {
        int i => (StoredKind.Integer, i, 0d, null),
        float f => (StoredKind.Real, 0L, f, null),
        string s => (StoredKind.Text, 0L, 0d, s),
        _ => (StoredKind.Other, 0L, 0d, null),
    };
}
