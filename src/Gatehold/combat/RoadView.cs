namespace Gatehold.Combat;

/// <summary>
/// Where the fight on the road is shown. A zombie walks from z = 15 to the gate at z = 1, and most of that
/// road lies under the HUD's haze or, at the gate, behind the wall; so what stands on the road is drawn
/// closer in: the walk is shown from <see cref="FarZ"/>, just below the HUD band, to <see cref="StrikeZ"/>,
/// in front of the gate, where the whole zombie is seen over the doors. Shots stretch to match between
/// the wall and the gate. Only the picture moves: zombies, shots and colliders keep their own places.
/// </summary>
public static class RoadView
{
    /// <summary>Where a shown zombie's feet stand at its first step.</summary>
    public const float FarZ = 4.0f;

    /// <summary>Where a shown zombie's feet stand when it strikes the gate.</summary>
    public const float StrikeZ = 1.9f;

    /// <summary>Where a zombie stops: the end of its walk.</summary>
    public const float GateZ = 1f;

    /// <summary>The wall's inner face: nearer than this nothing moves.</summary>
    public const float WallZ = 0.3f;

    private static readonly float SpawnZ = Waves.ZombieStart.Z;

    /// <summary>The shown depth of a place on the road at depth <paramref name="z"/>.</summary>
    public static float ShownZ(float z)
    {
        if (z <= WallZ)
        {
            return z;
        }

        if (z <= GateZ)
        {
            return WallZ + ((z - WallZ) * (StrikeZ - WallZ) / (GateZ - WallZ));
        }

        return StrikeZ + ((z - GateZ) * (FarZ - StrikeZ) / (SpawnZ - GateZ));
    }

    /// <summary>How far a place at depth <paramref name="z"/> is shown from where it is, along z.</summary>
    public static float ShiftZ(float z) => ShownZ(z) - z;

    /// <summary>The shown place of a point on the road.</summary>
    public static Vector3 Shown(Vector3 p) => p with { Z = ShownZ(p.Z) };

    /// <summary>Moves <paramref name="part"/>, a child of <paramref name="owner"/>, so that it is drawn where
    /// the owner's place on the road is shown; <paramref name="rest"/> is the part's own place, and
    /// <paramref name="lift"/> a further world offset.</summary>
    public static void Place(Transform owner, Transform part, Vector3 rest, Vector3 lift = default)
    {
        var at = owner.Position;
        part.LocalPosition = rest + owner.InverseTransformPoint(at + lift + new Vector3(0f, 0f, ShiftZ(at.Z)));
    }
}

/// <summary>Draws one part of its object where the object's place on the road is shown (see
/// <see cref="RoadView"/>): a shot's tracer, a kill's coins.</summary>
[OnlyLooks]
public sealed class ShownOnRoad : Component
{
    public Transform? Part;

    /// <summary>The part's own place in its parent.</summary>
    public Vector3 Rest;

    /// <summary>How far beyond the place it stands for the object is made (a kill's coins are thrown from
    /// 4 beyond the zombie).</summary>
    public float Beyond;

    protected override void OnUpdate()
    {
        if (Part == null)
        {
            return;
        }

        var at = Transform.Position;
        var shift = RoadView.ShownZ(at.Z - Beyond) - at.Z;
        Part.LocalPosition = Rest + Transform.InverseTransformPoint(at + new Vector3(0f, 0f, shift));
    }
}
