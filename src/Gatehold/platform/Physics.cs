using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gatehold.Platform;

/// <summary>A solid the ray test can hit; a trigger also reports when it begins to touch another collider.
/// A disabled collider, or one on a hidden object, touches nothing.</summary>
public abstract class Collider : Component
{
    private static int nextId;
    private Vector3 center;

    // The bounds last worked out and the transform version they hold for (-1: work them out again).
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal int BoundsVersion = -1;
    internal bool LiveNow;

    /// <summary>A fresh number each time the collider enters a scene (copies do not share their template's).</summary>
    internal int Id { get; private set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            BoundsVersion = -1;
        }
    }

    public bool IsTrigger { get; set; }

    // Created or running (not a template, not destroyed), enabled, on a live object shown with its parents.
    internal bool Live
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => State is LifeState.Created or LifeState.Running && Enabled && gameObject is { IsDestroyed: false } go && go.ActiveInHierarchy;
    }

    // The inverse of the world matrix and the transform version it holds for (-1: invert again): a press
    // casts its ray against every collider, and most of them never move.
    private Matrix4x4 inverse;
    private bool inverseOk;
    private int inverseVersion = -1;

    internal void Enter()
    {
        Id = Interlocked.Increment(ref nextId);
        BoundsVersion = -1;
        inverseVersion = -1;
    }

    /// <summary>The inverse of the world matrix, kept until the transform changes; false when it has none.</summary>
    internal bool WorldInverse(out Matrix4x4 inv)
    {
        var t = Transform;
        if (t.Version != inverseVersion)
        {
            inverseOk = Matrix4x4.Invert(t.WorldMatrix, out inverse);
            inverseVersion = t.Version;
        }

        inv = inverse;
        return inverseOk;
    }

    /// <summary>Brings the cached world bounds up to date; returns whether they had to be worked out again.</summary>
    internal bool RefreshBounds()
    {
        var t = Transform;
        var version = t.Version;
        if (version == BoundsVersion)
        {
            return false;
        }

        (BoundsMin, BoundsMax) = WorldBounds();
        BoundsVersion = t.Version;
        return true;
    }

    internal abstract bool Raycast(in Ray ray, float maxDistance, out float distance);

    /// <summary>World-space bounds used by the contact test.</summary>
    internal abstract (Vector3 Min, Vector3 Max) WorldBounds();
}

/// <summary>A box of <see cref="Size"/> (local units) that turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            BoundsVersion = -1;
        }
    }

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        if (!WorldInverse(out var inv))
        {
            return false;
        }

        var o = Vector3.Transform(ray.Origin, inv);
        var end = Vector3.Transform(ray.GetPoint(maxDistance), inv);
        var d = end - o;
        var min = Center - (Size * 0.5f);
        var max = Center + (Size * 0.5f);
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = Axis(o, axis);
            var da = Axis(d, axis);
            var lo = Axis(min, axis);
            var hi = Axis(max, axis);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }

                continue;
            }

            var a = (lo - oa) / da;
            var b = (hi - oa) / da;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }

        distance = t0 * maxDistance;
        return true;
    }

    internal override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var m = Transform.WorldMatrix;
        var c = Vector3.Transform(Center, m);
        var h = Size * 0.5f;
        var e = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return (c - e, c + e);
    }

    private static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            BoundsVersion = -1;
        }
    }

    // Kept with the bounds for the contact test.
    internal Vector3 CachedCenter;
    internal float CachedRadius;

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = Vector3.Dot(oc, oc) - (r * r);
        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0f)
        {
            t = -b + sq;
            if (t < 0f)
            {
                return false;
            }

            t = 0f; // the ray starts inside
        }

        if (t > maxDistance)
        {
            return false;
        }

        distance = t;
        return true;
    }

    internal override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var c = WorldCenter;
        CachedCenter = c;
        CachedRadius = WorldRadius;
        var r = new Vector3(CachedRadius);
        return (c - r, c + r);
    }
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>
/// Ray casts and trigger contacts over the scene's colliders. The contact pass keeps every collider's world
/// bounds until its transform changes (slots, the trash and the castle never work them out again), keeps
/// the colliders in order of their bounds' lowest x, and tests each trigger only against the colliders whose
/// x range can reach it. The set of touching pairs is rebuilt from the pairs that overlap: a pair that does
/// not overlap, and did not, costs no look-up.
/// </summary>
public sealed class Physics
{
    private readonly Scene scene;
    private readonly List<Collider> colliders = new();

    // Every registered collider, ordered by BoundsMin.X as of the last contact pass.
    private Collider[] byX = new Collider[64];
    private int byXCount;
    private readonly List<Collider> triggers = new();

    // Up to this many live triggers, each is tested against every collider instead of a window of the sorted list.
    private const int FewTriggers = 2;
    private HashSet<long> touching = new();
    private HashSet<long> touchingNow = new();
    private readonly List<(Collider A, Collider B)> begun = new();

    internal Physics(Scene scene) => this.scene = scene;

    public int ColliderCount => colliders.Count;

    /// <summary>Bounds worked out again in the last contact pass (the others were kept).</summary>
    internal int BoundsRefreshed { get; private set; }

    /// <summary>Pairs given the exact overlap test in the last contact pass.</summary>
    internal int PairsTested { get; private set; }

    /// <summary>Room for this many more colliders (copies made ahead of need), so registering them does not grow the lists.</summary>
    internal void MakeRoom(int more)
    {
        colliders.EnsureCapacity(colliders.Count + more);
        if (byX.Length < byXCount + more)
        {
            Array.Resize(ref byX, Math.Max(byX.Length * 2, byXCount + more));
        }
    }

    internal void Register(Component c)
    {
        if (c is not Collider col)
        {
            return;
        }

        col.Enter();
        colliders.Add(col);
        if (byXCount == byX.Length)
        {
            Array.Resize(ref byX, byX.Length * 2);
        }

        byX[byXCount++] = col;
    }

    internal void Unregister(Component c)
    {
        if (c is not Collider col || !colliders.Remove(col))
        {
            return;
        }

        // Its pairs fall out of the touching set in the next pass: its number is never used again.
        var i = Array.IndexOf(byX, col, 0, byXCount);
        if (i >= 0)
        {
            Array.Copy(byX, i + 1, byX, i, byXCount - i - 1);
            byX[--byXCount] = null!;
        }
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, into <paramref name="hits"/> (cleared first).</summary>
    public void RaycastAll(Ray ray, float maxDistance, List<RaycastHit> hits)
    {
        hits.Clear();
        foreach (var c in colliders)
        {
            if (c.Live && c.Raycast(ray, maxDistance, out var d))
            {
                hits.Add(new RaycastHit(c, d, ray.GetPoint(d)));
            }
        }

        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, maxDistance, list);
        return list;
    }

    internal void DeliverContacts()
    {
        begun.Clear();
        triggers.Clear();
        BoundsRefreshed = 0;
        PairsTested = 0;

        // Registration order decides the order contacts are told in, as it always has. Most frames have
        // one trigger or none, so the others are looked at only when there is one.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
            {
                c.LiveNow = c.Live;
                if (c.LiveNow)
                {
                    triggers.Add(c);
                }
            }
        }

        touchingNow.Clear();
        if (triggers.Count is > 0 and <= FewTriggers)
        {
            ScanFew();
        }
        else if (triggers.Count > 0)
        {
            // Bounds are needed only when something can touch: a frame without a trigger leaves them.
            var widest = 0f;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                c.LiveNow = c.Live;
                if (!c.LiveNow)
                {
                    continue;
                }

                if (c.RefreshBounds())
                {
                    BoundsRefreshed++;
                }

                widest = MathF.Max(widest, c.BoundsMax.X - c.BoundsMin.X);
            }

            SortByX();
            foreach (var a in triggers)
            {
                FindContacts(a, widest);
            }
        }

        (touching, touchingNow) = (touchingNow, touching);
        foreach (var (a, b) in begun)
        {
            Tell(a, b);
            Tell(b, a);
        }
    }

    // A frame with one or two triggers (most frames that have any): each is tested against the colliders in
    // the order they were registered, without the sort. The first pass also learns which colliders are
    // live and brings their bounds up to date, each just before its first test (the triggers' are known).
    private void ScanFew()
    {
        foreach (var a in triggers)
        {
            if (a.RefreshBounds())
            {
                BoundsRefreshed++;
            }
        }

        for (var t = 0; t < triggers.Count; t++)
        {
            var a = triggers[t];
            var first = t == 0;
            var amin = a.BoundsMin;
            var amax = a.BoundsMax;
            var begunFrom = begun.Count;
            for (var j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (first && !b.IsTrigger)
                {
                    b.LiveNow = b.Live;
                    if (b.LiveNow && b.RefreshBounds())
                    {
                        BoundsRefreshed++;
                    }
                }

                if (!b.LiveNow || ReferenceEquals(a, b) || (b.IsTrigger && b.Id < a.Id) || a.gameObject == b.gameObject)
                {
                    continue;
                }

                Test(a, b, amin, amax, begunFrom);
            }
        }
    }

    // Insertion sort: the order barely changes between frames, so this is a single pass most of the time.
    private void SortByX()
    {
        for (var i = 1; i < byXCount; i++)
        {
            var c = byX[i];
            var x = c.BoundsMin.X;
            var j = i - 1;
            if (byX[j].BoundsMin.X <= x)
            {
                // In place already: no store (each store into the array checks its type).
                continue;
            }

            while (j >= 0 && byX[j].BoundsMin.X > x)
            {
                byX[j + 1] = byX[j];
                j--;
            }

            byX[j + 1] = c;
        }
    }

    private void FindContacts(Collider a, float widest)
    {
        var amin = a.BoundsMin;
        var amax = a.BoundsMax;

        // The first collider whose lowest x can be within reach: none wider than the widest starts earlier.
        var from = amin.X - widest;
        int lo = 0, hi = byXCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (byX[mid].BoundsMin.X < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var begunFrom = begun.Count;
        for (var j = lo; j < byXCount; j++)
        {
            var b = byX[j];
            if (b.BoundsMin.X > amax.X)
            {
                break;
            }

            // A pair of triggers is found from both sides: it counts from the one registered first.
            if (!b.LiveNow || ReferenceEquals(a, b) || (b.IsTrigger && b.Id < a.Id) || a.gameObject == b.gameObject)
            {
                continue;
            }

            Test(a, b, amin, amax, begunFrom);
        }
    }

    // The bounds test and then the exact one for a pair; a pair that begins to touch is kept to be told.
    private void Test(Collider a, Collider b, Vector3 amin, Vector3 amax, int begunFrom)
    {
        var bmin = b.BoundsMin;
        var bmax = b.BoundsMax;
        if (amin.X > bmax.X || amax.X < bmin.X || amin.Y > bmax.Y || amax.Y < bmin.Y || amin.Z > bmax.Z || amax.Z < bmin.Z)
        {
            return;
        }

        PairsTested++;
        if (!Overlaps(a, b))
        {
            return;
        }

        var key = Key(a.Id, b.Id);
        touchingNow.Add(key);
        if (!touching.Contains(key))
        {
            InsertBegun(begunFrom, a, b);
        }
    }

    // The contacts of one trigger are told in the order the other colliders were registered.
    private void InsertBegun(int from, Collider a, Collider b)
    {
        var at = begun.Count;
        while (at > from && begun[at - 1].B.Id > b.Id)
        {
            at--;
        }

        begun.Insert(at, (a, b));
    }
    private void Tell(Collider to, Collider other)
    {
        if (to.IsDestroyed)
        {
            return;
        }

        var list = to.GameObject.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.RunTriggerEnter(other);
            }
            catch (Exception e)
            {
                scene.Report(e, c);
            }
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            var r = sa.CachedRadius + sb.CachedRadius;
            return Vector3.DistanceSquared(sa.CachedCenter, sb.CachedCenter) <= r * r;
        }

        if (a is SphereCollider s1 && b is BoxCollider)
        {
            return SphereBox(s1, b.BoundsMin, b.BoundsMax);
        }

        if (b is SphereCollider s2 && a is BoxCollider)
        {
            return SphereBox(s2, a.BoundsMin, a.BoundsMax);
        }

        // Two boxes: their world bounds overlap (tested by the caller).
        return true;
    }

    private static bool SphereBox(SphereCollider s, Vector3 min, Vector3 max)
    {
        var c = s.CachedCenter;
        var p = Vector3.Clamp(c, min, max);
        var r = s.CachedRadius;
        return Vector3.DistanceSquared(c, p) <= r * r;
    }
}
