using BenchmarkDotNet.Attributes;
using Gatehold.Platform;
using Gatehold.SceneSetup;

namespace Gatehold.Bench;

/// <summary>
/// What a new turret, zombie, shot or hit number costs: copied from a template object against built by its
/// factory. Both make a tree that no scene holds yet; the meshes are built once and shared either way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CopyOrBuild
{
    private readonly Transform mark = new GameObject("Mark").Transform;
    private GameObject turret = null!;
    private GameObject riggedTurret = null!;
    private GameObject zombie = null!;
    private GameObject bullet = null!;

    [GlobalSetup]
    public void Setup()
    {
        turret = Templates.Turret(5);
        riggedTurret = RiggedTurret();
        zombie = Zombies.Templates()[0];
        bullet = Templates.Bullet();
    }

    [Benchmark]
    public GameObject CopyTurret() => Cloner.Clone(turret);

    [Benchmark]
    public GameObject BuildTurret() => Templates.Turret(5);

    [Benchmark]
    public GameObject CopyRiggedTurret() => Cloner.Clone(riggedTurret);

    [Benchmark]
    public GameObject BuildRiggedTurret() => RiggedTurret();

    [Benchmark]
    public GameObject CopyZombie() => Cloner.Clone(zombie);

    [Benchmark]
    public GameObject BuildZombie() => Zombies.Zombie(0);

    [Benchmark]
    public GameObject CopyBullet() => Cloner.Clone(bullet);

    [Benchmark]
    public GameObject BuildBullet() => Templates.Bullet();

    private GameObject RiggedTurret()
    {
        var t = Templates.Turret(TurretRigs.FromLevel + 1);
        TurretRigs.Fit(t, mark);
        return t;
    }
}
