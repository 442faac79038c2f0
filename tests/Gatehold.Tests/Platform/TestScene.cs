using Gatehold.Platform;
using Gatehold.Platform.Storage;

namespace Gatehold.Tests.Platform;

/// <summary>A bare scene on a memory store for platform tests.</summary>
internal static class TestScene
{
    public static Scene New(Action<Scene>? build = null)
    {
        var ctx = new GameContext(null, new MemoryPreferenceStore(), new GameLog(null, console: false), 7, 1080, 1920);
        var scene = new Scene("test", ctx);
        scene.Services.Add(new ProbeCalls());
        scene.Build(build ?? (_ => { }));
        return scene;
    }

    /// <summary>
    /// The default step makes 60 frames one second; time passes only as fast as the caller asks.
    /// </summary>
    public static void Frames(this Scene scene, int n, float dt = 1f / 60)
    {
        for (var i = 0; i < n; i++)
        {
            scene.Frame(dt);
        }
    }
}

/// <summary>The lifecycle calls of a scene's probes, in order.</summary>
internal sealed class ProbeCalls : List<string>;

/// <summary>Records its lifecycle calls in its scene's <see cref="ProbeCalls"/>.</summary>
internal sealed class Probe : Component
{
    private List<string> Calls => GetService<ProbeCalls>() ?? [];

    /// <summary>The calls recorded by the probes of <paramref name="scene"/>.</summary>
    public static List<string> CallsIn(Scene scene) => scene.Services.Get<ProbeCalls>()!;

    public int Updates;
    public int Triggers;

    protected override void OnCreate() => Calls.Add($"create {GameObject.Name}");

    protected override void OnStart() => Calls.Add($"start {GameObject.Name}");

    protected override void OnUpdate() => Updates++;

    protected override void OnShow() => Calls.Add($"show {GameObject.Name}");

    protected override void OnHide() => Calls.Add($"hide {GameObject.Name}");

    protected override void OnDestroyed() => Calls.Add($"destroyed {GameObject.Name}");

    protected override void OnTriggerEnter(Collider other) => Triggers++;
}
