namespace Gatehold.Platform;

/// <summary>
/// The visible side of a shot: a muzzle flash, a recoil of the object and a short tracer. It deals no
/// damage. The flash and tracer objects are optional children the scene provides.
/// </summary>
[OnlyLooks]
public sealed class ProjectileEffect : Component
{
    private float flashLeft;
    private float recoilLeft;
    private Vector3 restScale = Vector3.One;

    /// <summary>Shown for a moment at each shot.</summary>
    public GameObject? Flash;

    /// <summary>The part pushed back by the recoil (the object itself when none).</summary>
    public Transform? RecoilPart;

    /// <summary>When set, the recoil moves the part by this much in its parent's space (a barrel sliding
    /// back) instead of shrinking it.</summary>
    public Vector3 RecoilKick;

    private Vector3 restPosition;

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
            restPosition = part.LocalPosition;
        }

        recoilLeft = 0.12f;
        Flash?.SetActive(true);
    }

    protected override void OnCreate() => Flash?.SetActive(false);

    protected override void OnReused()
    {
        flashLeft = 0f;
        recoilLeft = 0f;
        restScale = Vector3.One;
        restPosition = Vector3.Zero;
        ShotCount = 0;
    }

    protected override void OnUpdate()
    {
        if (flashLeft <= 0f && recoilLeft <= 0f)
        {
            // Between shots: nothing to show.
            return;
        }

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
            var left = MathF.Max(0f, recoilLeft / 0.12f);
            if (RecoilKick != Vector3.Zero)
            {
                // Kicked back at once, eased home.
                part.LocalPosition = restPosition + (RecoilKick * (left * left));
            }
            else
            {
                part.LocalScale = restScale * (1f - (0.12f * left));
            }
        }
    }
}
