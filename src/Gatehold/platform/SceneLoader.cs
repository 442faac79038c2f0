namespace Gatehold.Platform;

/// <summary>The builders of the scenes the game can load, by name.</summary>
/// <summary>
/// The scenes a host can load, by name, and the one it starts in. The game passes its catalog to the
/// host; the platform knows no scene of its own.
/// </summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    /// <param name="firstScene">The scene the host brings up first (it loads the rest).</param>
    public SceneCatalog(string firstScene) => FirstScene = firstScene;

    public string FirstScene { get; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Adds or replaces a scene; returns the catalog for chaining.</summary>
    public SceneCatalog Register(string name, Action<Scene> builder)
    {
        builders[name] = builder;
        return this;
    }

    public bool TryGet(string name, out Action<Scene> builder) => builders.TryGetValue(name, out builder!);
}

/// <summary>A scene load under way; done once the new scene has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    public bool IsDone { get; internal set; }

    public bool Failed { get; internal set; }
}

/// <summary>
/// Owns the current scene and replaces it on request. A load asked for during a frame is carried out
/// after that frame: the new scene is built, the old one ends, and the next frame runs the new one.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameContext context;
    private SceneLoad? pending;

    public SceneLoader(GameContext context) => this.context = context;

    public Scene? Current { get; private set; }

    public event Action<Scene>? SceneChanged;

    /// <summary>Builds and starts the named scene now, ending the current one.</summary>
    public Scene LoadNow(string name)
    {
        if (!context.Scenes.TryGet(name, out var builder))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        NumberCulture.Apply(context);
        var scene = new Scene(name, context) { Loader = this };
        Current?.End();
        Current = scene;
        scene.Build(builder);
        WakeThreadPool();
        SceneChanged?.Invoke(scene);
        return scene;
    }

    /// <summary>Has the thread pool make its queues and start a worker while the scene loads: the store hands its
    /// checkpoints to it, and its first work item, at the first pause of a fresh run, made them in the middle of
    /// play (4 KB on the frame thread).</summary>
    private static void WakeThreadPool() => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

    public SceneLoad LoadAsync(string name)
    {
        pending = new SceneLoad(name);
        return pending;
    }

    /// <summary>Runs one frame of the current scene, then any load it asked for.</summary>
    public void Frame(float realDelta)
    {
        Current?.Frame(realDelta);
        if (pending == null)
        {
            return;
        }

        var load = pending;
        pending = null;
        try
        {
            LoadNow(load.Name);
            load.IsDone = true;
        }
        catch (ArgumentException e)
        {
            context.Log.Error($"scene load failed: {e.Message}");
            load.Failed = true;
        }
    }
}
