namespace Gatehold.Platform;

/// <summary>
/// A small named-state hook: game code sets triggers ("walking", "death", ...), the scene's procedural
/// animations read the present state and how long it has lasted (game time).
/// </summary>
public sealed class AnimationTriggers : Component
{
    public string Current { get; private set; } = "idle";

    public float StateTime { get; private set; }

    /// <summary>Counts state changes, so an animation can tell a repeated trigger from an old one.</summary>
    public int Changes { get; private set; }

    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name)
    {
        Current = name;
        StateTime = 0f;
        Changes++;
    }

    protected override void OnUpdate() => StateTime += Time.DeltaTime * Speed;

    protected override void OnReused()
    {
        Current = "idle";
        StateTime = 0f;
        Changes = 0;
    }
}
