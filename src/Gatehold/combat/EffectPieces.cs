using Gatehold.Kit;

namespace Gatehold.Combat;

/// <summary>Destroys its object after <see cref="Lifetime"/> seconds of game time: every effect ends itself.</summary>
public sealed class EffectLifetime : Component
{
    public float Lifetime = 2f;

    private float age;

    public float Age => age;

    protected override void OnReused() => age = 0f;

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        if (age >= Lifetime)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>Throws its coins up and outward in a fan; they fall back under gravity and shrink away at the end.
/// With a HUD to fly to (<see cref="CoinFlight"/>), each coin is handed over at the top of its throw and
/// flies on to the coin counter. A kill throws one, so its effects are kept and handed out again.</summary>
public sealed class CoinBurst : Component
{
    public Transform[] Coins = [];

    /// <summary>Upward speed at the throw (units per second).</summary>
    public float UpSpeed = 4.2f;

    /// <summary>Sideways speed at the throw.</summary>
    public float Spread = 1.5f;

    public float Gravity = 9.5f;

    /// <summary>Seconds until the coins have shrunk to nothing.</summary>
    public float Life = 1.2f;

    /// <summary>The last part of the life over which the coins shrink.</summary>
    public float Shrink = 0.35f;

    /// <summary>When the first coin leaves for the HUD's counter, and the gap between coins.</summary>
    public float HandOver = 0.32f;
    public float HandOverGap = 0.04f;

    private Vector3[] velocity = [];
    private Vector3[] size = [];
    private float age;
    private int handed;

    // A burst has its own throw for each coin from the start (one built ahead of need is first played later).
    protected override void OnPooled()
    {
        velocity = new Vector3[Coins.Length];
        size = new Vector3[Coins.Length];
    }

    protected override void OnReused()
    {
        age = 0f;
        handed = 0;
    }

    // Set up as the copy is created, so its first drawn frame already shows the start of the burst.
    protected override void OnCreate()
    {
        var rnd = Scene.Random;
        if (velocity.Length != Coins.Length)
        {
            velocity = new Vector3[Coins.Length];
            size = new Vector3[Coins.Length];
        }
        for (var i = 0; i < Coins.Length; i++)
        {
            var angle = ((i + rnd.Range(-0.3f, 0.3f)) / Math.Max(1, Coins.Length)) * MathF.Tau;
            var side = Spread * rnd.Range(0.6f, 1.1f);
            velocity[i] = new Vector3(MathF.Cos(angle) * side, UpSpeed * rnd.Range(0.8f, 1.15f), MathF.Sin(angle) * side);
            size[i] = Coins[i].Exists() ? Coins[i].LocalScale : Vector3.One;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        age += dt;
        var left = Life - age;
        var k = left >= Shrink ? 1f : MathF.Max(0f, left / Shrink);
        HandOverCoins();
        for (var i = 0; i < Coins.Length; i++)
        {
            var c = Coins[i];
            if (!c.Exists() || i < handed)
            {
                continue;
            }

            velocity[i].Y -= Gravity * dt;
            c.LocalPosition += velocity[i] * dt;
            c.LocalScale = size[i] * k;
        }
    }

    /// <summary>Hands the coins due now to the HUD: each vanishes here and flies on from where it is on the screen.</summary>
    private void HandOverCoins()
    {
        var flight = GetService<CoinFlight>();
        var cam = Scene.MainCamera;
        if (flight == null || cam == null)
        {
            return;
        }

        while (handed < Coins.Length && age >= HandOver + (handed * HandOverGap))
        {
            var c = Coins[handed];
            if (c.Exists())
            {
                var p = cam.WorldToScreenPoint(c.Position);
                if (p.Z > 0f)
                {
                    flight.Launch(new Vector2(p.X, p.Y));
                }

                c.LocalScale = Vector3.Zero;
            }

            handed++;
        }
    }
}

/// <summary>Pops its object in, pulses it, and shrinks it away at the end of <see cref="Duration"/>; a label's
/// letters follow the same scale.</summary>
public sealed class EffectPulse : Component
{
    public float Duration = 2f;
    public float PopIn = 0.3f;
    public float PopOut = 0.25f;

    /// <summary>Relative size change of the pulse.</summary>
    public float Amplitude = 0.08f;

    /// <summary>Pulses per second.</summary>
    public float Frequency = 2.5f;

    public Label3D? Label;

    /// <summary>The key of the language tables the label shows, if any.</summary>
    public string? TextKey;

    /// <summary>Shake the camera as the effect appears.</summary>
    public bool ShakeCamera;

    private Vector3 baseScale;
    private float baseSize;
    private float age;

    public float Factor { get; private set; }

    protected override void OnReused()
    {
        baseScale = Vector3.Zero;
        baseSize = 0f;
        age = 0f;
        Factor = 0f;
    }

    protected override void OnCreate()
    {
        baseScale = Transform.LocalScale;
        baseSize = Label.Exists() ? Label.Size : 0f;
        if (TextKey != null && Label.Exists())
        {
            Label.Text = this.Tr(TextKey);
        }

        Apply();
        if (ShakeCamera)
        {
            Scene.FindFirst<CameraShake>()?.ShakeCamera();
        }
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k;
        if (age < PopIn)
        {
            k = Easing.Evaluate(Ease.OutBack, age / PopIn);
        }
        else if (age > Duration - PopOut)
        {
            k = 1f - Easing.Evaluate(Ease.InBack, MathF.Min(1f, (age - (Duration - PopOut)) / PopOut));
        }
        else
        {
            k = 1f + (Amplitude * MathF.Sin((age - PopIn) * Frequency * MathF.Tau));
        }

        Factor = MathF.Max(0f, k);
        Transform.LocalScale = baseScale * Factor;
        if (Label.Exists())
        {
            Label.Size = baseSize * Factor;
        }
    }
}

/// <summary>Rings that rise one after another, widening and fading as they go.</summary>
public sealed class RisingRings : Component
{
    public MeshRenderer[] Rings = [];
    public float Rise = 2.2f;
    public float Seconds = 0.9f;
    public float Stagger = 0.18f;

    /// <summary>Radius at the end of the rise, relative to the ring's own.</summary>
    public float Grow = 2.2f;

    private Vector3[] start = [];
    private Vector3[] size = [];
    private float[] alpha = [];
    private float age;

    protected override void OnReused() => age = 0f;

    protected override void OnCreate()
    {
        start = new Vector3[Rings.Length];
        size = new Vector3[Rings.Length];
        alpha = new float[Rings.Length];
        for (var i = 0; i < Rings.Length; i++)
        {
            if (Rings[i].Exists())
            {
                start[i] = Rings[i].Transform.LocalPosition;
                size[i] = Rings[i].Transform.LocalScale;
                alpha[i] = Rings[i].Material.Color.W;
            }
        }

        Apply();
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < Rings.Length; i++)
        {
            var r = Rings[i];
            if (!r.Exists())
            {
                continue;
            }

            var p = (age - (i * Stagger)) / Seconds;
            var t = r.Transform;
            if (p <= 0f || p >= 1f)
            {
                t.LocalScale = Vector3.Zero;
                continue;
            }

            var e = Easing.Evaluate(Ease.OutCubic, p);
            t.LocalPosition = start[i] + new Vector3(0f, Rise * e, 0f);
            var w = 0.4f + ((Grow - 0.4f) * e);
            t.LocalScale = new Vector3(size[i].X * w, size[i].Y, size[i].Z * w);
            var c = r.Material.Color;
            r.Material.Color = new Vector4(c.X, c.Y, c.Z, alpha[i] * (1f - (p * p)));
        }
    }
}
