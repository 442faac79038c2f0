namespace Gatehold.Platform;

/// <summary>The builders of the scenes the game can load, by name.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> builder)
    {
        lock (Builders)
        {
            Builders[name] = builder;
        }
    }

    public static bool TryGet(string name, out Action<Scene> builder)
    {
        lock (Builders)
        {
            return Builders.TryGetValue(name, out builder!);
        }
    }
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
        if (!SceneCatalog.TryGet(name, out var builder))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        var scene = new Scene(name, context) { Loader = this };
        Current?.End();
        context.Resources.Clear();
        Current = scene;
        scene.Build(builder);
        SceneChanged?.Invoke(scene);
        return scene;
    }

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
