namespace Gatehold.Combat;

/// <summary>What the game knows of a turret level before one is on the board.</summary>
public readonly record struct TurretKind(int Level, string Name, int DamagePerSecond);

/// <summary>
/// The turrets of every level, handed out of two pools: the levels with an aiming rig and those without are built
/// alike within each, so a turret merged or discarded comes back as the next turret of any level of its build,
/// dressed as that level (see <see cref="Pool{T}"/>). Index i is level i + 1.
/// </summary>
public sealed class TurretStock
{
    private readonly TurretKind[] kinds;
    private readonly int riggedFrom;
    private readonly Pool<TurretInfo>? plain;
    private readonly Pool<TurretInfo>? rigged;
    private readonly Action<TurretInfo, int> dress;

    /// <param name="scene">The scene the turrets play in.</param>
    /// <param name="kinds">Every level, from 1 up.</param>
    /// <param name="riggedFrom">The first level built with the aiming rig.</param>
    /// <param name="build">Builds a turret of a level, outside every scene.</param>
    /// <param name="dress">Gives a turret of the same build the looks and figures of a level.</param>
    public TurretStock(Scene scene, TurretKind[] kinds, int riggedFrom, Func<int, TurretInfo> build, Action<TurretInfo, int> dress)
    {
        this.kinds = kinds;
        this.riggedFrom = riggedFrom;
        this.dress = dress;
        plain = new Pool<TurretInfo>(scene, () => build(1));
        rigged = new Pool<TurretInfo>(scene, () => build(riggedFrom));
    }

    private TurretStock()
    {
        kinds = [];
        dress = static (_, _) => { };
    }

    /// <summary>No turrets: a scene without a board.</summary>
    public static TurretStock None { get; } = new();

    public int Length => kinds.Length;

    public TurretKind this[int index] => kinds[index];

    /// <summary>Turrets built or handed out again, over both builds (for the figures and tests).</summary>
    public int Made => (plain?.Made ?? 0) + (rigged?.Made ?? 0);

    public int Reused => (plain?.Reused ?? 0) + (rigged?.Reused ?? 0);

    /// <summary>Turrets waiting in the pool of that level's build.</summary>
    public int Waiting(int level) => PoolOf(level).Waiting;

    /// <summary>A turret of that level, ready to enter the scene (see <see cref="Scene.Add(GameObject, Vector3, Quaternion)"/>).</summary>
    public TurretInfo Get(int level)
    {
        var info = PoolOf(level).Get();
        dress(info, level);
        return info;
    }

    /// <summary>Builds ahead until <paramref name="count"/> turrets of each build wait.</summary>
    public void Prepare(int count)
    {
        plain?.Prepare(count);
        if (kinds.Length >= riggedFrom)
        {
            rigged?.Prepare(count);
        }
    }

    private Pool<TurretInfo> PoolOf(int level) =>
        (level >= riggedFrom ? rigged : plain) ?? throw new InvalidOperationException("this scene has no turrets");
}
