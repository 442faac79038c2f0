using System.Numerics;

namespace Gatehold.Platform;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
}

/// <summary>Simple particles: bursts and a steady rate of small glowing spheres in game time.</summary>
public sealed class ParticleEmitter : Component
{
    private const int MaxParticles = 64;
    private Particle[] particles = [];
    private float carry;
    private bool keepNext;

    public int Count { get; private set; }

    public Particle this[int i] => particles[i];

    public bool Playing { get; private set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    public float Lifetime { get; set; } = 0.8f;

    public float Speed { get; set; } = 2f;

    public float Size { get; set; } = 0.12f;

    public Vector3 Gravity { get; set; } = new(0f, -4f, 0f);

    public Vector4 Color { get; set; } = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>Start playing when shown.</summary>
    public bool PlayOnShow { get; set; }

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int BurstOnPlay { get; set; }

    public void Play()
    {
        Playing = true;
        Burst(BurstOnPlay);
    }

    public void Stop() => Playing = false;

    /// <summary>Emits <paramref name="n"/> particles. With reduced motion every other one is left out and the rest fly
    /// slower; the same random numbers are drawn (below the cap), so the game's other random choices do not change.</summary>
    public void Burst(int n)
    {
        var rnd = Scene.Random;
        var calm = Scene.Context.ReducedMotion();
        for (var i = 0; i < n; i++)
        {
            if (Count == particles.Length && !Grow())
            {
                return;
            }

            var dir = new Vector3(rnd.Range(-1f, 1f), rnd.Range(0.2f, 1f), rnd.Range(-1f, 1f));
            if (calm)
            {
                keepNext = !keepNext;
                if (!keepNext)
                {
                    continue;
                }
            }

            if (dir.LengthSquared() > 1e-6f)
            {
                dir = Vector3.Normalize(dir);
            }

            particles[Count++] = new Particle { Position = Transform.Position, Velocity = dir * (calm ? Speed * 0.6f : Speed), Life = Lifetime };
        }
    }

    protected override void OnShow()
    {
        if (PlayOnShow)
        {
            Play();
        }
    }

    // An emitter built for a pool has room for its burst on play and a lifetime of its stream from the start (one
    // built ahead of need is first shown later); more is made on demand as before.
    protected override void OnPooled() => MakeRoom();

    protected override void OnReused()
    {
        Count = 0;
        Playing = false;
        carry = 0f;
        keepNext = false;
    }

    private void MakeRoom()
    {
        var need = BurstOnPlay + (Rate > 0f ? (int)MathF.Ceiling(Rate * Lifetime) + 1 : 0);
        var room = 0;
        while (room < need && room < MaxParticles)
        {
            room = Math.Min(MaxParticles, Math.Max(8, room * 2));
        }

        particles = room == 0 ? [] : new Particle[room];
    }

    /// <summary>Room for more particles, made on demand (a burst of 12 needs 16, not the cap).</summary>
    private bool Grow()
    {
        if (particles.Length >= MaxParticles)
        {
            return false;
        }

        Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(8, particles.Length * 2)));
        return true;
    }

    internal void Step(float dt)
    {
        if (Playing && Rate > 0f)
        {
            carry += Rate * dt;
            var n = (int)carry;
            carry -= n;
            if (n > 0)
            {
                Burst(n);
            }
        }

        var w = 0;
        for (var i = 0; i < Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }

        Count = w;
    }
}

internal sealed class ParticleSystemRunner
{
    private readonly Scene scene;
    private readonly List<ParticleEmitter> emitters = new();

    public ParticleSystemRunner(Scene scene) => this.scene = scene;

    public void Register(Component c)
    {
        if (c is ParticleEmitter e)
        {
            emitters.Add(e);
        }
    }

    public void Unregister(Component c)
    {
        if (c is ParticleEmitter e)
        {
            emitters.Remove(e);
        }
    }

    public void Update()
    {
        var dt = scene.Time.DeltaTime;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.IsActiveAndEnabled)
            {
                e.Step(dt);
            }
        }
    }
}
