namespace Gatehold.Combat;

/// <summary>A zombie on the road. This is the part bullets need (its health and the hit); the walk,
/// the blows and the death come with the waves.</summary>
public partial class Player : Component
{
    public string name = "Zombie";
    public float Health = 100f;
    public float totalHealth = 100f;

    /// <summary>Every hit taken, for the HUD and tests.</summary>
    public float DamageTaken { get; private set; }

    public virtual void hitHealth(float damage)
    {
        if (Health <= 0f)
        {
            return;
        }

        DamageTaken += damage;
        Health -= damage;
        if (Health < 0f)
        {
            Health = 0f;
        }

        Flow.Gamemanager.instance?.UpdateGUI();
    }
}
