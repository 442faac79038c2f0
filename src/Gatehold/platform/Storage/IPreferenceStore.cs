namespace Gatehold.Platform.Storage;

/// <summary>
/// The persistent map from text keys to int, float or text values. Every setter is durable when it
/// returns. A getter asked for a key that holds another type returns its fallback.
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

    /// <summary>A quiet moment (a panel paused the game, the scene ends): the store may tidy its files.</summary>
    void Idle();
}

/// <summary>A store kept in memory only; for tests and tools that must not touch a disk.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;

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
}
