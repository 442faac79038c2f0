namespace Gatehold.Platform;

/// <summary>
/// The visible side of a shot: a muzzle flash, a recoil of the object and a short tracer. It deals no
/// damage. The flash and tracer objects are optional children the scene provides.
/// </summary>
public sealed class ProjectileEffect : Component
{
    private float flashLeft;
    private float recoilLeft;
    private Vector3 restScale = Vector3.One;

    /// <summary>Shown for a moment at each shot.</summary>
    public GameObject? Flash;

    /// <summary>The part pushed back by the recoil (the object itself when none).</summary>
    public Transform? RecoilPart;

    public float FlashSeconds = 0.08f;

    public int ShotCount { get; private set; }

    public void Fire()
    {
        ShotCount++;
        flashLeft = FlashSeconds;
        var part = RecoilPart ?? Transform;
        if (recoilLeft <= 0f)
        {
            restScale = part.LocalScale;
        }

        recoilLeft = 0.12f;
        Flash?.SetActive(true);
    }

    protected override void OnCreate() => Flash?.SetActive(false);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f)
            {
                Flash?.SetActive(false);
            }
        }

        if (recoilLeft > 0f)
        {
            recoilLeft -= dt;
            var part = RecoilPart ?? Transform;
            var k = recoilLeft > 0f ? 1f - (0.12f * (recoilLeft / 0.12f)) : 1f;
            part.LocalScale = recoilLeft > 0f ? restScale * k : restScale;
        }
    }
}
