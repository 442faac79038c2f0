namespace Gatehold.Platform;

/// <summary>
/// The scene's named factories ("HitText", "BulletPlaceHolder", a zombie of a kind, ...): each builds its object
/// in code. A factory registered with a pool hands out the pool's kept objects first (see <see cref="Pool{T}"/>).
/// </summary>
public sealed class Factories
{
    private readonly Scene scene;
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IObjectPool> pools = new(StringComparer.Ordinal);

    internal Factories(Scene scene) => this.scene = scene;

    /// <summary>A factory whose objects are built afresh each time.</summary>
    public void Add(string name, Func<GameObject> build) => builders[name] = build;

    /// <summary>A factory whose objects are kept when destroyed and handed out again.</summary>
    public Pool<T> AddPooled<T>(string name, Func<T> build, Action<T>? reset = null)
        where T : Component
    {
        var pool = new Pool<T>(scene, build, reset);
        pools[name] = pool;
        builders.Remove(name);
        return pool;
    }

    public bool Contains(string name) => builders.ContainsKey(name) || pools.ContainsKey(name);

    /// <summary>Builds ahead of need until <paramref name="count"/> objects wait in a pooled factory's pool.</summary>
    public void Prepare(string name, int count) => pools.GetValueOrDefault(name)?.Prepare(count);

    /// <summary>An object of that factory at the scene's root, at this position and rotation; null when there is no
    /// factory of that name.</summary>
    public GameObject? Make(string name, Vector3 position, Quaternion rotation)
    {
        var built = Build(name);
        return built == null ? null : scene.Add(built, position, rotation);
    }

    /// <summary>An object of that factory under <paramref name="parent"/> (at the root when null), where the factory
    /// places it; null when there is no factory of that name.</summary>
    public GameObject? Make(string name, Transform? parent = null)
    {
        var built = Build(name);
        return built == null ? null : scene.Add(built, parent);
    }

    /// <summary>An object of that factory outside every scene (a pooled one handed out of its pool), or null.</summary>
    public GameObject? Build(string name) =>
        pools.TryGetValue(name, out var pool) ? pool.TakeObject()
        : builders.TryGetValue(name, out var build) ? build()
        : null;
}
