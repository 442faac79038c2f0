/*
 * Builds the meshes of one turret level and keeps them for reuse. For hands out the cached Parts
 * of a level and runs Make on the first request. Make reads the family, rank and colours from
 * TurretCatalog, lets the family choose a branch that fills separate builders for body, head,
 * barrel and glow, and then adds the top-rank parts common to the families. The base, plate, fin,
 * spike and crown helpers append to whichever builder they are given, and Tube and Disc turn a
 * direction in space into a placed frustum. The cache is the only state that outlives a call.
 */
using System.Collections.Concurrent;
using Gatehold.Kit;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The meshes of each turret level. The family sets the silhouette (cannon: round base and one barrel;
/// twin: square base, two barrels; mortar: wide base, a fat tube pointing up; rocket: a box of four
/// tubes; tesla: a spire with rings and an orb; beam: a prism with a lens). The rank adds parts in
/// order: armour plates, a longer barrel or a second ring, fins or spikes, then a crown and a glowing core.
/// Head parts are built with y up and the barrel along +z, from the head's pivot.
/// </summary>
internal static class TurretModels
{
    /// <summary>
    /// Glow is null when nothing was added to the glow builder, so a user must check it; families 0
    /// to 3 have one only from rank 4. Muzzle is the point just beyond the barrel's end, in the
    /// coordinates the head parts are built in.
    /// </summary>
    public sealed record Parts(MeshData Body, MeshData Head, MeshData Barrel, MeshData? Glow, Vector3 Muzzle, float FlashSize, float Kick);

    /// <summary>
    /// Keyed by level. Two threads asking for a new level at once may both run Make, but one result
    /// is stored and both get it; this works because Make writes only to its own local builders.
    /// Callers of the same level share one Parts instance.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Parts> Cache = new();
    private static readonly Vector4 Metal = Hex(0x3A3D46);
    private static readonly Vector4 Steel = Hex(0x8C93A0);
    private static readonly Vector4 Hole = Hex(0x17181C);

    public static Parts For(int level) => Cache.GetOrAdd(level, Make);

    private static Parts Make(int level)
    {
        // Integer division in the catalog groups five levels to a family: level 13 gives (13 - 1)
        // / 5 = 2, the short fat tube.
        var family = TurretCatalog.Family(level);
        var rank = TurretCatalog.Rank(level);
        var color = TurretCatalog.Color(level);
        var trim = TurretCatalog.RankColor(level);
        var dark = Shade(color, 0.55f);
        var body = new MeshBuilder();
        var head = new MeshBuilder();
        var barrel = new MeshBuilder();
        var glow = new MeshBuilder();
        Vector3 muzzle;
        // Starting values that a branch overrides only where it differs: case 0 keeps both, case 1
        // keeps the kick.
        var flash = 0.55f;
        var kick = 0.1f;
        // From rank 2 the weapon grows. Most branches lengthen the barrel; case 4 adds a second
        // ring to its spire instead.
        var longer = rank >= 2;
        switch (family)
        {
            case 0:
                {
                    RoundBase(body, dark, trim, rank, 0.42f);
                    head.Sphere(new Vector3(0f, 0.04f, 0f), new Vector3(0.52f, 0.44f, 0.52f), color, 6, 12);
                    head.Ring(Matrix4x4.CreateTranslation(0f, -0.06f, 0f), 0.22f, 0.28f, 0.06f, 12, trim);
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.26f, 0.02f, 0.26f);
                    }

                    if (rank >= 3)
                    {
                        Fins(head, dark, 0.2f);
                    }

                    // The collar, mouth, and muzzle are all offset from len, so they move with the
                    // barrel's end. With 0.48 the tube ends at z = 0.58, the collar spans 0.54 to
                    // 0.64, the mouth sits at 0.641 and the muzzle at 0.70.
                    var len = longer ? 0.66f : 0.48f;
                    Tube(barrel, new Vector3(0f, 0.03f, 0.1f), new Vector3(0f, 0.03f, 0.1f + len), 0.075f, 0.07f, 10, Metal);
                    Tube(barrel, new Vector3(0f, 0.03f, 0.06f + len), new Vector3(0f, 0.03f, 0.16f + len), 0.1f, 0.1f, 10, Steel);
                    Mouth(barrel, new Vector3(0f, 0.03f, 0.161f + len), 0.06f);
                    if (longer)
                    {
                        Tube(barrel, new Vector3(0f, 0.03f, 0.3f), new Vector3(0f, 0.03f, 0.36f), 0.09f, 0.09f, 10, trim);
                    }

                    muzzle = new Vector3(0f, 0.03f, 0.22f + len);
                    break;
                }

            case 1:
                {
                    SquareBase(body, dark, trim, rank);
                    head.Box(new Vector3(0f, 0.03f, -0.02f), new Vector3(0.52f, 0.28f, 0.46f), color, 0f, Shade(color, 1.1f));
                    head.Box(new Vector3(0f, 0.19f, -0.06f), new Vector3(0.36f, 0.06f, 0.3f), trim);
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.29f, 0.03f, 0.3f);
                    }

                    if (rank >= 3)
                    {
                        Fins(head, dark, 0.17f);
                    }

                    var len = longer ? 0.62f : 0.46f;
                    // Both barrels go into one mesh, so they move as one, and the single muzzle
                    // point lies midway between them at x = 0.
                    foreach (var x in new[] { -0.11f, 0.11f })
                    {
                        Tube(barrel, new Vector3(x, 0.02f, 0.15f), new Vector3(x, 0.02f, 0.15f + len), 0.055f, 0.055f, 8, Metal);
                        Tube(barrel, new Vector3(x, 0.02f, 0.1f + len), new Vector3(x, 0.02f, 0.19f + len), 0.075f, 0.075f, 8, Steel);
                        Mouth(barrel, new Vector3(x, 0.02f, 0.191f + len), 0.042f);
                    }

                    if (longer)
                    {
                        barrel.Box(new Vector3(0f, 0.02f, 0.3f), new Vector3(0.36f, 0.1f, 0.14f), trim);
                    }

                    muzzle = new Vector3(0f, 0.02f, 0.24f + len);
                    flash = 0.7f;
                    break;
                }

            case 2:
                {
                    RoundBase(body, dark, trim, rank, 0.47f);
                    body.Cylinder(new Vector3(0f, 0.26f, 0f), 0.33f, 0.08f, 12, Shade(dark, 1.2f));
                    foreach (var x in new[] { -0.22f, 0.22f })
                    {
                        head.Box(new Vector3(x, 0.02f, 0f), new Vector3(0.07f, 0.3f, 0.3f), color, 0f, Shade(color, 1.1f));
                    }

                    // A crosswise axle between the two cheeks, at the height from which the tube's
                    // start is measured.
                    Tube(head, new Vector3(-0.25f, 0.02f, 0f), new Vector3(0.25f, 0.02f, 0f), 0.06f, 0.06f, 8, Steel);
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.27f, 0.02f, 0.3f);
                    }

                    if (rank >= 3)
                    {
                        Fins(head, dark, 0.14f);
                    }

                    // Points up and forward at about 57 degrees (0.85 over 0.55). It is normalised
                    // so that the distances multiplied by it below are true lengths along the
                    // tube.
                    var dir = Vector3.Normalize(new Vector3(0f, 0.85f, 0.55f));
                    var len = longer ? 0.5f : 0.4f;
                    // The tube begins 0.12 behind the axle along its own line, so its rear end
                    // hangs below the axle. Bands, mouth and muzzle are measured from this point:
                    // with len = 0.4 the end collar runs from 0.32 to 0.42 and the muzzle is at
                    // 0.5.
                    var start = new Vector3(0f, 0.02f, 0f) - (dir * 0.12f);
                    Tube(barrel, start, start + (dir * len), 0.16f, 0.15f, 12, color);
                    Tube(barrel, start + (dir * (len - 0.08f)), start + (dir * (len + 0.02f)), 0.18f, 0.18f, 12, Metal);
                    Tube(barrel, start + (dir * 0.1f), start + (dir * 0.16f), 0.17f, 0.17f, 12, trim);
                    if (longer)
                    {
                        Tube(barrel, start + (dir * 0.26f), start + (dir * 0.31f), 0.165f, 0.165f, 12, trim);
                    }

                    // Uses Disc with the tube's own direction, because Mouth always faces +z and
                    // would sit askew on this slanted end.
                    Disc(barrel, start + (dir * (len + 0.021f)), dir, 0.13f, Hole);
                    muzzle = start + (dir * (len + 0.1f));
                    flash = 0.8f;
                    kick = 0.06f;
                    break;
                }

            case 3:
                {
                    RoundBase(body, dark, trim, rank, 0.4f);
                    body.Cylinder(new Vector3(0f, 0.25f, 0f), 0.12f, 0.18f, 8, Metal);
                    head.Box(new Vector3(0f, 0.06f, -0.04f), new Vector3(0.58f, 0.44f, 0.42f), color, 0f, Shade(color, 1.1f));
                    head.Box(new Vector3(0f, 0.06f, 0.175f), new Vector3(0.6f, 0.46f, 0.03f), trim);
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.31f, 0.06f, 0.34f);
                    }

                    if (rank >= 3)
                    {
                        foreach (var x in new[] { -0.32f, 0.32f })
                        {
                            // Scale, then lean, then move: another order would skew the panel or
                            // swing it round the pivot. The angle's sign follows the side, so both
                            // panels lean outward at the top, mirrored.
                            head.Box(Matrix4x4.CreateScale(0.04f, 0.26f, 0.22f) * Matrix4x4.CreateRotationZ(x > 0f ? -0.5f : 0.5f) * Matrix4x4.CreateTranslation(x * 1.08f, 0.22f, -0.12f), Shade(color, 0.8f));
                        }
                    }

                    var len = longer ? 0.3f : 0.16f;
                    foreach (var x in new[] { -0.14f, 0.14f })
                    {
                        // The two rows average y = 0.06, which is the muzzle's height, so the
                        // flash point is at the centre of the four tubes.
                        foreach (var y in new[] { -0.05f, 0.17f })
                        {
                            Tube(barrel, new Vector3(x, y, 0.15f), new Vector3(x, y, 0.19f + len), 0.085f, 0.085f, 8, Metal);
                            // The rear nozzles widen towards the back and belong to the head mesh,
                            // so they stay with the housing when the barrel mesh moves.
                            Tube(head, new Vector3(x, y, -0.24f), new Vector3(x, y, -0.31f), 0.075f, 0.09f, 8, Steel);
                            Disc(head, new Vector3(x, y, -0.312f), -Vector3.UnitZ, 0.06f, Hole);
                            Mouth(barrel, new Vector3(x, y, 0.191f + len), 0.06f);
                            // The red cone starts inside the tube and shows only its point. With
                            // len = 0.16 the tube ends at z = 0.35 and the cone runs from 0.28 to
                            // 0.38, so 0.03 sticks out through the dark mouth.
                            var tip = new Vector3(x, y, 0.12f + len);
                            Tube(barrel, tip, tip + new Vector3(0f, 0f, 0.1f), 0.05f, 0f, 6, Hex(0xE84855));
                        }
                    }

                    muzzle = new Vector3(0f, 0.06f, 0.3f + len);
                    flash = 0.75f;
                    kick = 0.07f;
                    break;
                }

            case 4:
                {
                    RoundBase(body, dark, trim, rank, 0.38f);
                    Tube(body, new Vector3(0f, 0.24f, 0f), new Vector3(0f, 0.5f, 0f), 0.15f, 0.08f, 8, Metal);
                    // Three copper bands up the spire, each narrower than the last to follow its
                    // taper. The third starts at y = 0.42 with radius 0.11, where the spire has
                    // shrunk to about 0.10, so it still stands out.
                    for (var i = 0; i < 3; i++)
                    {
                        Tube(body, new Vector3(0f, 0.28f + (i * 0.07f), 0f), new Vector3(0f, 0.31f + (i * 0.07f), 0f), 0.15f - (i * 0.02f), 0.14f - (i * 0.02f), 8, Hex(0xC77B3A));
                    }

                    body.Ring(Matrix4x4.CreateTranslation(0f, 0.36f, 0f), 0.22f, 0.28f, 0.04f, 14, trim);
                    if (longer)
                    {
                        body.Ring(Matrix4x4.CreateTranslation(0f, 0.26f, 0f), 0.28f, 0.34f, 0.04f, 14, trim);
                    }

                    Tube(head, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.14f, 0f), 0.1f, 0.13f, 8, color);
                    // Angles in radians round the y axis. The gap between 0.6 and 2.55 is centred
                    // on about 1.57, which is straight ahead (+z), so the emitter rod passes
                    // between two prongs.
                    foreach (var a in new[] { 0.6f, 2.55f, 4.4f })
                    {
                        var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                        Tube(head, new Vector3(0f, 0.14f, 0f) + (d * 0.08f), new Vector3(0f, 0.44f, 0f) + (d * 0.24f), 0.03f, 0.018f, 5, Steel);
                    }

                    glow.Sphere(new Vector3(0f, 0.3f, 0f), new Vector3(0.34f), Hex(0x9FE8FF), 5, 8);
                    Tube(barrel, new Vector3(0f, 0.08f, 0.08f), new Vector3(0f, 0.12f, 0.34f), 0.035f, 0.025f, 6, Steel);
                    barrel.Sphere(new Vector3(0f, 0.125f, 0.36f), new Vector3(0.07f), Hex(0x9FE8FF), 3, 6);
                    // This family gets plates but no fins; rank 3 shows in the spikes that
                    // RoundBase adds.
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.13f, 0.08f, 0.16f);
                    }

                    muzzle = new Vector3(0f, 0.13f, 0.4f);
                    flash = 0.5f;
                    kick = 0.04f;
                    break;
                }

            // In practice family 5 only: level 31 would give family 6, for which the colour lookup
            // above has no entry and throws before the switch is reached.
            default:
                {
                    HexBase(body, dark, trim, rank);
                    // Three sides make the tube a prism, and flat keeps its faces from being
                    // shaded as a round surface.
                    Tube(head, new Vector3(0f, 0.04f, -0.24f), new Vector3(0f, 0.04f, 0.26f), 0.24f, 0.17f, 3, color, flat: true);
                    Tube(head, new Vector3(0f, 0.04f, -0.28f), new Vector3(0f, 0.04f, -0.2f), 0.26f, 0.26f, 3, trim, flat: true);
                    if (rank >= 1)
                    {
                        Plates(head, color, 0.2f, 0.02f, 0.26f);
                    }

                    if (rank >= 3)
                    {
                        Fins(head, dark, 0.2f);
                    }

                    // Moves the lens ring, the ends of the rods and the muzzle forward together.
                    // With 0.08 the ring is at z = 0.36, the rods end at 0.38 and the muzzle is at
                    // 0.44.
                    var reach = longer ? 0.2f : 0.08f;
                    // A ring is built lying flat round the y axis, as on the bases; the quarter
                    // turn about x stands it up to face along the barrel. It must come before the
                    // move, or the ring would swing away from its place.
                    barrel.Ring(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.04f, 0.28f + reach), 0.09f, 0.14f, 0.05f, 10, trim);
                    foreach (var a in new[] { 0.5f, 2.6f, 4.7f })
                    {
                        // The rods run at radius 0.12 round the barrel's axis, between the ring's
                        // inner 0.09 and outer 0.14, so they meet its band.
                        var off = new Vector3(MathF.Cos(a) * 0.12f, 0.04f + (MathF.Sin(a) * 0.12f), 0f);
                        Tube(barrel, off + new Vector3(0f, 0f, 0.2f), off + new Vector3(0f, 0f, 0.3f + reach), 0.02f, 0.02f, 5, Steel);
                    }

                    glow.Sphere(new Vector3(0f, 0.04f, 0.27f + (reach * 0.5f)), new Vector3(0.19f, 0.19f, 0.12f), Hex(0xFF7AD9), 4, 8);
                    Tube(glow, new Vector3(0f, 0.2f, -0.16f), new Vector3(0f, 0.2f, 0.18f), 0.05f, 0.03f, 3, Hex(0xFF7AD9), flat: true);
                    muzzle = new Vector3(0f, 0.04f, 0.36f + reach);
                    flash = 0.5f;
                    kick = 0.03f;
                    break;
                }
        }

        // Must run after the switch and before the builders are turned into meshes. The core goes
        // into the glow builder, so at this rank each family has a glow mesh.
        if (rank >= 4)
        {
            // The height at which the crown meets the top of each family's head; families 0 and 5
            // share the last value. Changing a head's height means changing its entry here.
            Crown(head, trim, family == 4 ? 0.42f : family == 3 ? 0.3f : family == 1 ? 0.19f : family == 2 ? 0.2f : 0.22f);
            // The core sits at the back of the head, except in family 4, where it is on the axis
            // under the orb.
            var core = family switch
            {
                0 => new Vector3(0f, 0.02f, -0.22f),
                1 => new Vector3(0f, 0.03f, -0.26f),
                2 => new Vector3(0f, 0.02f, -0.16f),
                3 => new Vector3(0f, 0.06f, -0.26f),
                4 => new Vector3(0f, 0.08f, 0f),
                _ => new Vector3(0f, 0.04f, -0.28f),
            };
            glow.Sphere(core, new Vector3(0.14f), Hex(0xFFE066), 4, 8);
            body.Ring(Matrix4x4.CreateTranslation(0f, 0.05f, 0f), 0.42f, 0.47f, 0.05f, 16, Hex(0xFFC83D));
        }

        // The body is built as it stands, while head, barrel and glow go through Templates.ToHead.
        // An empty glow builder becomes null rather than an empty mesh.
        return new Parts(
            body.Build(),
            Templates.ToHead(head),
            Templates.ToHead(barrel),
            glow.VertexCount > 0 ? Templates.ToHead(glow) : null,
            muzzle,
            flash,
            kick);
    }

    private static void RoundBase(MeshBuilder b, Vector4 dark, Vector4 trim, int rank, float radius)
    {
        // Frustums are one unit high and centred on their origin, so scaling by 0.22 and lifting
        // by 0.11 puts the base exactly between y = 0 and 0.22.
        b.Frustum(Matrix4x4.CreateScale(1f, 0.22f, 1f) * Matrix4x4.CreateTranslation(0f, 0.11f, 0f), radius, radius * 0.86f, 14, dark, Shade(dark, 1.25f));
        b.Ring(Matrix4x4.CreateTranslation(0f, 0.2f, 0f), radius * 0.5f, radius * 0.9f, 0.05f, 14, trim);
        if (rank >= 1)
        {
            for (var i = 0; i < 4; i++)
            {
                // The extra eighth of a turn puts the four plates on the diagonals, at 45, 135,
                // 225 and 315 degrees.
                var a = (i * MathF.PI / 2f) + (MathF.PI / 4f);
                // The plate is tilted while it still faces +z, then turned outward and pushed out
                // to 0.93 of the radius. In this order each plate tilts the same way relative to
                // its own outward direction.
                var m = Matrix4x4.CreateScale(0.24f, 0.18f, 0.05f) * Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateRotationY(-a + (MathF.PI / 2f)) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius * 0.93f, 0.12f, MathF.Sin(a) * radius * 0.93f);
                b.Box(m, Shade(dark, 1.45f));
            }
        }

        if (rank >= 3)
        {
            Spikes(b, radius, 0.12f);
        }
    }

    private static void SquareBase(MeshBuilder b, Vector4 dark, Vector4 trim, int rank)
    {
        b.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.74f, 0.2f, 0.74f), dark, 0f, Shade(dark, 1.25f));
        b.Box(new Vector3(0f, 0.24f, 0f), new Vector3(0.5f, 0.08f, 0.5f), trim);
        if (rank >= 1)
        {
            foreach (var x in new[] { -0.34f, 0.34f })
            {
                foreach (var z in new[] { -0.34f, 0.34f })
                {
                    // Corner posts reach from the ground to y = 0.26, which is where the rank 3
                    // cones below start; the two sets of coordinates must stay equal.
                    b.Box(new Vector3(x, 0.13f, z), new Vector3(0.14f, 0.26f, 0.14f), Shade(dark, 1.45f));
                }
            }
        }

        if (rank >= 3)
        {
            foreach (var x in new[] { -0.34f, 0.34f })
            {
                foreach (var z in new[] { -0.34f, 0.34f })
                {
                    b.Cone(new Vector3(x, 0.26f, z), 0.06f, 0.16f, 5, Steel);
                }
            }
        }
    }

    private static void HexBase(MeshBuilder b, Vector4 dark, Vector4 trim, int rank)
    {
        b.Frustum(Matrix4x4.CreateScale(1f, 0.2f, 1f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f), 0.44f, 0.38f, 6, dark, Shade(dark, 1.25f), smooth: false);
        // A column from y = 0.19 to 0.41: it starts just inside the plinth, whose top is at 0.2,
        // and rises towards the head.
        b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.16f, 0.22f, 0.16f), Metal);
        b.Frustum(Matrix4x4.CreateScale(1f, 0.04f, 1f) * Matrix4x4.CreateTranslation(0f, 0.215f, 0f), 0.3f, 0.3f, 6, trim, smooth: false);
        if (rank >= 1)
        {
            for (var i = 0; i < 3; i++)
            {
                var a = (i * MathF.Tau / 3f) + 0.5f;
                // The same outward-facing angle as in RoundBase, but in degrees, because this Box
                // call takes its turn in degrees. The first plate, at 0.5 radians, is turned by
                // about 61 degrees.
                b.Box(new Vector3(MathF.Cos(a) * 0.36f, 0.12f, MathF.Sin(a) * 0.36f), new Vector3(0.2f, 0.16f, 0.05f), Shade(dark, 1.45f), (-a * 180f / MathF.PI) + 90f);
            }
        }

        if (rank >= 3)
        {
            Spikes(b, 0.42f, 0.1f);
        }
    }

    /// <summary>Armour plates on both sides of a head.</summary>
    private static void Plates(MeshBuilder b, Vector4 color, float x, float y, float depth)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * x, y, -0.02f), new Vector3(0.05f, 0.2f, depth), Shade(color, 0.78f), 0f, Shade(color, 0.95f));
            // The steel strip sinks slightly into the plate so no gap shows: the plate's outer
            // face is at x + 0.025 and the strip runs from x + 0.0225 to x + 0.0375.
            b.Box(new Vector3(side * (x + 0.03f), y, -0.02f), new Vector3(0.015f, 0.08f, depth * 0.7f), Steel);
        }
    }

    /// <summary>Two fins swept back from the top of a head.</summary>
    private static void Fins(MeshBuilder b, Vector4 color, float top)
    {
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            // The negative turn about x tips the upper edge towards -z, which gives the backward
            // sweep. Each family passes its own top so that the fins meet its head.
            b.Box(Matrix4x4.CreateScale(0.035f, 0.16f, 0.24f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(x, top + 0.04f, -0.14f), color);
        }
    }

    /// <summary>Spikes pointing out round a base.</summary>
    private static void Spikes(MeshBuilder b, float radius, float y)
    {
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            // The y part of 0.25 raises each spike about 14 degrees. The vector is longer than 1,
            // so it is normalised below to keep the spike 0.16 long.
            var d = new Vector3(MathF.Cos(a), 0.25f, MathF.Sin(a));
            // Starting at 0.9 of the radius buries the spike's foot in the round base, which is
            // still about 0.92 of its radius wide at y = 0.12.
            var from = new Vector3(MathF.Cos(a) * radius * 0.9f, y, MathF.Sin(a) * radius * 0.9f);
            Tube(b, from, from + (Vector3.Normalize(d) * 0.16f), 0.045f, 0f, 5, Steel);
        }
    }

    /// <summary>A crown of spikes round the top of a head.</summary>
    private static void Crown(MeshBuilder b, Vector4 trim, float top)
    {
        b.Ring(Matrix4x4.CreateTranslation(0f, top, 0f), 0.1f, 0.15f, 0.04f, 10, Hex(0xFFC83D));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            // Radius 0.125 is the middle of the ring's band, so the spikes stand on it. They lean
            // out by 0.03 over a rise of 0.13, and the even count lets gold and trim alternate all
            // the way round.
            var at = new Vector3(MathF.Cos(a) * 0.125f, top + 0.02f, MathF.Sin(a) * 0.125f);
            Tube(b, at, at + new Vector3(MathF.Cos(a) * 0.03f, 0.13f, MathF.Sin(a) * 0.03f), 0.035f, 0f, 5, i % 2 == 0 ? Hex(0xFFC83D) : trim);
        }
    }

    /// <summary>A dark disc closing the end of a barrel.</summary>
    private static void Mouth(MeshBuilder b, Vector3 at, float radius) => Disc(b, at, Vector3.UnitZ, radius, Hole);

    /// <summary>
    /// A frustum flattened to 0.004 and centred on the given point, so half its thickness lies on
    /// each side. Callers place it 0.001 or 0.002 beyond the surface it covers, which keeps its
    /// face in front. The facing must not be zero, since it is normalised.
    /// </summary>
    private static void Disc(MeshBuilder b, Vector3 at, Vector3 facing, float radius, Vector4 color)
    {
        var rot = Matrix4x4.CreateFromQuaternion(Templates.FromTo(Vector3.UnitY, Vector3.Normalize(facing)));
        b.Frustum(Matrix4x4.CreateScale(1f, 0.004f, 1f) * rot * Matrix4x4.CreateTranslation(at), radius, radius, 8, color);
    }

    /// <summary>A frustum from <paramref name="from"/> (radius <paramref name="r0"/>) to <paramref name="to"/> (radius <paramref name="r1"/>).</summary>
    private static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int sides, Vector4 color, bool flat = false)
    {
        var d = to - from;
        var len = d.Length();
        // A tube with no length has no direction, and dividing by len would put NaN into the mesh,
        // so nothing is added.
        if (len < 1e-5f)
        {
            return;
        }

        var rot = Matrix4x4.CreateFromQuaternion(Templates.FromTo(Vector3.UnitY, d / len));
        // Stretches the unit-high frustum along y only, which leaves the radii as given, then
        // turns y onto the tube's direction and moves it to the midpoint. A tube from z = 0.1 to
        // 0.58 gets length 0.48 and centre 0.34.
        b.Frustum(Matrix4x4.CreateScale(1f, len, 1f) * rot * Matrix4x4.CreateTranslation((from + to) * 0.5f), r0, r1, sides, color, smooth: !flat);
    }
}
