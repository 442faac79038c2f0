
namespace Gatehold.Combat;

/// <summary>A point of the scene that stands on the zombie in play (and stays where it was while none is):
/// what the turret models' aiming rigs look at.</summary>
public sealed class CurrentZombieMark : Component
{
    /// <summary>Raised from the zombie's feet to its chest.</summary>
    public float Height = 0.8f;

    // Read every frame: the scene's waves, kept once found.
    private Waves? road;

    protected override void OnUpdate()
    {
        var waves = road is { IsDestroyed: false } ? road : road = GetService<Waves>();
        var z = waves != null && waves.ActiveZombie.Count > 0 ? waves.ActiveZombie[0].OrNone() : null;
        if (z != null)
        {
            Transform.Position = RoadView.Shown(z.Transform.Position) + new Vector3(0f, Height, 0f);
        }
    }
}
