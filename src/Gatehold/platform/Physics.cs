using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gatehold.Platform;

/// <summary>A solid the ray test can hit; a trigger also reports when it begins to touch another collider.
/// A disabled collider, or one on a hidden object, touches nothing.</summary>
public abstract class Collider : Component
{
    private Vector3 center;

    // The bounds last worked out and the transform version they hold for (-1: work them out again).
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal int BoundsVersion = -1;
    private bool isTrigger;

    // The physics the collider is registered with (null while it is not).
    internal Physics? Owner;

    /// <summary>A fresh number each time the collider enters a scene, in the order they enter (copies do not
    /// share their template's).</summary>
    internal int Id { get; private set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Owner?.TriggerChanged();
            }
        }
    }

    // The bounds kept no longer hold.
    private protected void ShapeChanged()
    {
        BoundsVersion = -1;
        Owner?.ShapeChanged();
    }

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

    // The bounds of the last life are worked out again (see Enter); nothing of them is kept.
    protected override void OnReused() => (BoundsMin, BoundsMax, inverse, inverseOk) = (default, default, default, false);

    internal void Enter(int id)
    {
        Id = id;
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

    /// <summary>Brings the cached world bounds up to date.</summary>
    internal void RefreshBounds()
    {
        var version = Transform.Version;
        if (version != BoundsVersion)
        {
            (BoundsMin, BoundsMax) = WorldBounds();
            BoundsVersion = version;
        }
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
            ShapeChanged();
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
            ShapeChanged();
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
/// Ray casts and trigger contacts over the scene's colliders. Triggers and solids are kept apart. The contact
/// pass keeps every solid's world bounds in one array, marked stale by its transform when that moves, so a
/// solid that did not move costs a look at the array only; only a solid whose bounds reach a live trigger is
/// asked whether it is live and given the pair tests. The set of touching pairs is rebuilt from the pairs
/// that overlap: a pair that does not overlap, and did not, costs no look-up.
/// </summary>
public sealed class Physics
{
    // A solid (not a trigger) with its bounds.
    private struct Solid
    {
        public Collider Collider;
        public Transform Transform;
        public Vector3 Min;
        public Vector3 Max;
    }

    // The same solid's bounds seen from above, stale from when its transform moved until they are worked out
    // again: the pass looks through these, a few bytes each, and at the solid only when one is within reach.
    private struct Footprint
    {
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public bool Stale;
    }

    private readonly Scene scene;
    private readonly List<Collider> colliders = new();

    // The colliders split by IsTrigger, rebuilt from `colliders` after an IsTrigger change, kept up as they
    // come and go otherwise. Triggers are in registration order; the solids in any order (a trigger's
    // contacts are told by the other's number, whatever order they are found in).
    private readonly List<Collider> triggerColliders = new();
    private Solid[] solids = new Solid[64];
    private Footprint[] footprints = new Footprint[64];
    private int solidCount;
    private bool splitStale;
    private bool allStale;

    // Per pass: the live triggers, and the solids that are live and within the reach of one of them.
    private readonly List<Collider> triggers = new(16);
    private int[] near = new int[16];
    private int nearCount;

    // Pairs touching as of the last pass and the pairs found in this one (few: a linear look-up).
    private long[] touching = new long[16];
    private int touchingCount;
    private long[] touchingNow = new long[16];
    private int touchingNowCount;
    private readonly List<(Collider A, Collider B)> begun = new(16);

    internal Physics(Scene scene) => this.scene = scene;

    public int ColliderCount => colliders.Count;

    /// <summary>Room for this many more colliders (copies made ahead of need), so registering them does not grow the lists.</summary>
    internal void MakeRoom(int more)
    {
        colliders.EnsureCapacity(colliders.Count + more);
        triggerColliders.EnsureCapacity(triggerColliders.Count + more);
        triggers.EnsureCapacity(triggerColliders.Capacity);
        if (solids.Length < solidCount + more)
        {
            var size = Math.Max(solids.Length * 2, solidCount + more);
            Array.Resize(ref solids, size);
            Array.Resize(ref footprints, size);
        }

        if (near.Length < solidCount + more)
        {
            Array.Resize(ref near, Math.Max(near.Length * 2, solidCount + more));
        }
    }

    // The number the last collider to enter was given; each scene counts its own, so that a scene's
    // colliders are numbered the same however many scenes run beside it.
    private int lastColliderId;

    internal void Register(Component c)
    {
        if (c is not Collider col)
        {
            return;
        }

        col.Enter(++lastColliderId);
        col.Owner = this;
        colliders.Add(col);
        if (!splitStale)
        {
            AddToSplit(col);
        }
    }

    internal void Unregister(Component c)
    {
        if (c is not Collider col || !RemoveFrom(colliders, col))
        {
            return;
        }

        // Its pairs fall out of the touching set in the next pass: its number is never used again.
        col.Owner = null;
        if (splitStale)
        {
            return;
        }

        if (col.IsTrigger)
        {
            RemoveFrom(triggerColliders, col);
            return;
        }

        for (var i = 0; i < solidCount; i++)
        {
            if (ReferenceEquals(solids[i].Collider, col))
            {
                RemoveSolid(i);
                return;
            }
        }
    }

    // The first entry that is this collider leaves (by reference, without a call of Equals per entry).
    private static bool RemoveFrom(List<Collider> list, Collider col)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], col))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    // The last solid takes the place of the one that leaves.
    private void RemoveSolid(int i)
    {
        var t = solids[i].Transform;
        if (t.solidAt == i)
        {
            t.solidsOf = null;
            t.solidAt = -1;
        }

        var last = --solidCount;
        if (i != last)
        {
            solids[i] = solids[last];
            footprints[i] = footprints[last];
            var moved = solids[i].Transform;
            if (moved.solidAt == last)
            {
                moved.solidAt = i;
            }
        }

        solids[last] = default;
        footprints[last] = default;
    }

    // A registered collider became a trigger or stopped being one.
    internal void TriggerChanged() => splitStale = true;

    // A registered collider's centre, size or radius changed: its bounds no longer hold.
    internal void ShapeChanged() => allStale = true;

    // The transform of the solid at this place (-2: of several solids) moved.
    internal void Moved(int at)
    {
        if (at >= 0)
        {
            footprints[at].Stale = true;
        }
        else
        {
            allStale = true;
        }
    }

    private void AddToSplit(Collider col)
    {
        if (col.IsTrigger)
        {
            triggerColliders.Add(col);
            return;
        }

        if (solidCount == solids.Length)
        {
            Array.Resize(ref solids, solids.Length * 2);
            Array.Resize(ref footprints, solids.Length);
        }

        var t = col.Transform;
        var at = solidCount++;
        solids[at] = new Solid { Collider = col, Transform = t };
        footprints[at] = new Footprint { Stale = true };
        if (t.solidsOf == null)
        {
            t.solidsOf = this;
            t.solidAt = at;
        }
        else
        {
            t.solidAt = -2;
        }
    }

    private void Split()
    {
        triggerColliders.Clear();
        for (var i = 0; i < solidCount; i++)
        {
            var t = solids[i].Transform;
            t.solidsOf = null;
            t.solidAt = -1;
        }

        Array.Clear(solids, 0, solidCount);
        Array.Clear(footprints, 0, solidCount);
        solidCount = 0;
        splitStale = false;
        foreach (var c in colliders)
        {
            AddToSplit(c);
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
        touchingNowCount = 0;
        if (splitStale)
        {
            Split();
        }

        // Registration order decides the order contacts are told in, as it always has: triggers in their
        // order, each one's contacts by the other's number.
        for (var i = 0; i < triggerColliders.Count; i++)
        {
            var c = triggerColliders[i];
            if (c.Live)
            {
                triggers.Add(c);
            }
        }

        if (triggers.Count > 0)
        {
            FindContacts();
        }

        (touching, touchingNow) = (touchingNow, touching);
        touchingCount = touchingNowCount;
        foreach (var (a, b) in begun)
        {
            Tell(a, b);
            Tell(b, a);
        }
    }

    private void FindContacts()
    {
        // The box around every live trigger: a solid outside it touches none of them. Held in single floats:
        // as vectors they were written to the stack in pieces and read back whole at every solid, a stall each.
        float loX = float.PositiveInfinity, loY = float.PositiveInfinity, loZ = float.PositiveInfinity;
        float hiX = float.NegativeInfinity, hiY = float.NegativeInfinity, hiZ = float.NegativeInfinity;
        for (var t = 0; t < triggers.Count; t++)
        {
            var a = triggers[t];
            a.RefreshBounds();
            loX = MathF.Min(loX, a.BoundsMin.X);
            loY = MathF.Min(loY, a.BoundsMin.Y);
            loZ = MathF.Min(loZ, a.BoundsMin.Z);
            hiX = MathF.Max(hiX, a.BoundsMax.X);
            hiY = MathF.Max(hiY, a.BoundsMax.Y);
            hiZ = MathF.Max(hiZ, a.BoundsMax.Z);
        }

        if (allStale)
        {
            allStale = false;
            for (var i = 0; i < solidCount; i++)
            {
                footprints[i].Stale = true;
            }
        }

        nearCount = 0;
        var fp = footprints;
        var count = Math.Min(solidCount, fp.Length);
        for (var i = 0; i < count; i++)
        {
            ref var f = ref fp[i];
            if (f.Stale)
            {
                Refresh(i);
            }

            if (f.MinX > hiX || f.MaxX < loX || f.MinZ > hiZ || f.MaxZ < loZ || !NearInY(i, loY, hiY))
            {
                continue;
            }

            if (nearCount == near.Length)
            {
                Array.Resize(ref near, near.Length * 2);
            }

            near[nearCount++] = i;
        }

        for (var t = 0; t < triggers.Count; t++)
        {
            var a = triggers[t];
            var amin = a.BoundsMin;
            var amax = a.BoundsMax;
            var begunFrom = begun.Count;
            for (var k = 0; k < nearCount; k++)
            {
                ref var s = ref solids[near[k]];
                if (Touch(amin, amax, s.Min, s.Max) && a.gameObject != s.Collider.gameObject)
                {
                    Test(a, s.Collider, begunFrom);
                }
            }

            // A pair of triggers counts from the one registered first.
            for (var u = t + 1; u < triggers.Count; u++)
            {
                var b = triggers[u];
                if (Touch(amin, amax, b.BoundsMin, b.BoundsMax) && a.gameObject != b.gameObject)
                {
                    Test(a, b, begunFrom);
                }
            }
        }
    }

    // The solid at this place works its bounds out again.
    private void Refresh(int i)
    {
        ref var s = ref solids[i];
        var c = s.Collider;
        c.RefreshBounds();
        s.Min = c.BoundsMin;
        s.Max = c.BoundsMax;
        footprints[i] = new Footprint { MinX = s.Min.X, MaxX = s.Max.X, MinZ = s.Min.Z, MaxZ = s.Max.Z };
    }

    // Whether the solid at this place, already within reach seen from above, is within reach in height and live.
    private bool NearInY(int i, float loY, float hiY)
    {
        ref var s = ref solids[i];
        return s.Min.Y <= hiY && s.Max.Y >= loY && s.Collider.Live;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touch(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        !(amin.X > bmax.X || amax.X < bmin.X || amin.Y > bmax.Y || amax.Y < bmin.Y || amin.Z > bmax.Z || amax.Z < bmin.Z);

    // The exact test for a pair whose bounds touch; a pair that begins to touch is kept to be told.
    private void Test(Collider a, Collider b, int begunFrom)
    {
        if (!Overlaps(a, b))
        {
            return;
        }

        var key = Key(a.Id, b.Id);
        if (touchingNowCount == touchingNow.Length)
        {
            Array.Resize(ref touchingNow, touchingNow.Length * 2);
        }

        touchingNow[touchingNowCount++] = key;
        if (Array.IndexOf(touching, key, 0, touchingCount) < 0)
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
