namespace Gatehold.Platform;

/// <summary>Runs the scene's tweens (placeholder until the tween kit lands).</summary>
public sealed class TweenEngine
{
    private readonly Scene scene;

    internal TweenEngine(Scene scene) => this.scene = scene;

    public int RunningCount => 0;

    internal void Update()
    {
        _ = scene;
    }

    internal void KillOwnedBy(Component c)
    {
        _ = c;
    }

    internal void Clear()
    {
    }
}
