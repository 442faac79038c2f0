
namespace Gatehold.Combat;

/// <summary>Flies straight at the first zombie in play and deals its damage once on contact.
/// Shots are kept and handed out again: one is fired several times a second.</summary>
public sealed class Bullet : Component
{
    private readonly float speed = 25f;

    // The zombie may be a kept copy handed out again while the shot flies: then it reads as gone.
    private ObjectRef target;

    public GameObject? Target
    {
        get => target.Object;
        set => target = value;
    }
    public float Damage;

    /// <summary>The aim offset above the target's origin.</summary>
    public Vector3 Random;

    public bool Hit;

    protected override void OnReused()
    {
        target = default;
        Damage = 0f;
        Random = Vector3.Zero;
        Hit = false;
    }

    protected override void OnStart()
    {
        var waves = GetService<Waves>();
        if (waves != null && waves.ActiveZombie.Count > 0)
        {
            Target = waves.ActiveZombie[0];
        }

        if (!Target.Exists())
        {
            return;
        }

        Random = new Vector3(0f, Target.Transform.LocalScale.Y + Scene.Random.Range(0f, 0.3f), 0f);
    }

    protected override void OnUpdate()
    {
        if (!Target.Exists())
        {
            Destroy(GameObject);
            return;
        }

        var aim = Target.Transform.Position + Random;
        var pos = Transform.Position;
        var to = aim - pos;
        var dist = to.Length();
        var step = speed * Time.DeltaTime;
        Transform.Position = dist <= step ? aim : pos + (to * (step / dist));

        // Where it looks is only seen (its collider is a sphere on its own place): a run that draws nothing
        // leaves it.
        if (!Scene.Context.StillLooks && (aim - Transform.Position).LengthSquared() > 1e-10f)
        {
            Transform.LookAt(aim);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Hit)
        {
            return;
        }

        Log.Detail(other.GameObject.Name);
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        Hit = true;
        var zombie = other.GameObject.GetComponent<Player>();
        if (zombie != null)
        {
            this.Sound(Sfx.Hit);
            zombie.HitHealth(Damage);
            Destroy(GameObject);
        }
    }
}
