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

    /// <summary>A 64-bit integer (a count that outgrows an int or a float); read as <see cref="GetInt"/> reads, in 64 bits.</summary>
    long GetLong(string key, long fallback = 0L);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetLong(string key, long value);

    void SetString(string key, string value);

    /// <summary>Stores text given as UTF-8: reads back as <see cref="SetString"/> with the decoded text would.
    /// A store may keep the bytes and make the string only when the key is read.</summary>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>
    /// Writes several keys at once: all of them are on disk when it returns, or (a killed process, a write that
    /// failed) none of them, never a part. A store in memory applies them in order.
    /// </summary>
    void SetMany(ReadOnlySpan<PreferenceChange> changes)
    {
        foreach (var c in changes)
        {
            c.ApplyTo(this);
        }
    }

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

    public long GetLong(string key, long fallback = 0L)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }

        if (v is long l)
        {
            return l;
        }

        var (kind, integer, real, text) = Parts(v);
        return StoredNumbers.AsLong(kind, integer, real, text, out var n) == NumberRead.Unusable ? fallback : n;
    }

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetLong(string key, long value) => values[key] = value;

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
        long l => (StoredKind.Integer, l, 0d, null),
        float f => (StoredKind.Real, 0L, f, null),
        string s => (StoredKind.Text, 0L, 0d, s),
        _ => (StoredKind.Other, 0L, 0d, null),
    };
}

/// <summary>One key's change in a <see cref="IPreferenceStore.SetMany"/>: a value of one type, or the key's deletion.</summary>
public readonly record struct PreferenceChange
{
    private PreferenceChange(string key, ChangeKind kind, long integer, double real, string? text, ReadOnlyMemory<byte> utf8 = default)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        Kind = kind;
        Integer = integer;
        Real = real;
        Text = text;
        Utf8 = utf8;
    }

    internal enum ChangeKind : byte
    {
        Int,
        Long,
        Float,
        String,
        Utf8,
        Delete,
    }

    public string Key { get; }

    public bool IsDelete => Kind == ChangeKind.Delete;

    internal ChangeKind Kind { get; }

    internal long Integer { get; }

    internal double Real { get; }

    internal string? Text { get; }

    internal ReadOnlyMemory<byte> Utf8 { get; }

    public static PreferenceChange Int(string key, int value) => new(key, ChangeKind.Int, value, 0d, null);

    public static PreferenceChange Long(string key, long value) => new(key, ChangeKind.Long, value, 0d, null);

    public static PreferenceChange Float(string key, float value) => new(key, ChangeKind.Float, 0L, value, null);

    public static PreferenceChange String(string key, string value) => new(key, ChangeKind.String, 0L, 0d, value ?? string.Empty);

    /// <summary>Text given as UTF-8, as <see cref="IPreferenceStore.SetUtf8String"/> stores it; the bytes are read when the batch is written.</summary>
    public static PreferenceChange Utf8String(string key, ReadOnlyMemory<byte> utf8) => new(key, ChangeKind.Utf8, 0L, 0d, null, utf8);

    public static PreferenceChange Delete(string key) => new(key, ChangeKind.Delete, 0L, 0d, null);

    /// <summary>The change made with the store's own setter.</summary>
    public void ApplyTo(IPreferenceStore store)
    {
        switch (Kind)
        {
            case ChangeKind.Int:
                store.SetInt(Key, (int)Integer);
                break;
            case ChangeKind.Long:
                store.SetLong(Key, Integer);
                break;
            case ChangeKind.Float:
                store.SetFloat(Key, (float)Real);
                break;
            case ChangeKind.String:
                store.SetString(Key, Text!);
                break;
            case ChangeKind.Utf8:
                store.SetUtf8String(Key, Utf8.Span);
                break;
            default:
                store.DeleteKey(Key);
                break;
        }
    }
}
