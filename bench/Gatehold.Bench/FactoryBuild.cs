using BenchmarkDotNet.Attributes;
using Gatehold.Platform;
using Gatehold.SceneSetup;

namespace Gatehold.Bench;

/// <summary>
/// What a new turret, zombie or shot costs when its factory builds it: a tree that no scene holds yet, the meshes
/// built once and shared. Copying a template object, which this replaced, took 1.6-3 times as long (the figures
/// are in docs/SPEED.md); in play neither runs after the board is made, as the pools hand out kept objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FactoryBuild
{
    private readonly Transform mark = new GameObject("Mark").Transform;

    [GlobalSetup]
    public void Setup()
    {
        // The meshes, as the scene builds them once.
        _ = BuildTurret();
        _ = BuildRiggedTurret();
        _ = BuildZombie();
        _ = BuildBullet();
    }

    [Benchmark]
    public GameObject BuildTurret() => Templates.Turret(5);

    [Benchmark]
    public GameObject BuildRiggedTurret()
    {
        var t = Templates.Turret(TurretRigs.FromLevel + 1);
        TurretRigs.Fit(t, mark);
        return t;
    }

    [Benchmark]
    public GameObject BuildZombie() => Zombies.Zombie(0);

    [Benchmark]
    public GameObject BuildBullet() => Templates.Bullet();
}
