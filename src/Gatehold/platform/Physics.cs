using System.Numerics;

namespace Gatehold.Platform;

/// <summary>A solid the ray test can hit; a trigger also reports when it begins to touch another collider.
/// A disabled collider, or one on a hidden object, touches nothing.</summary>
public abstract class Collider : Component
{
    private static int nextId;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }

    internal bool Live => !IsDestroyed && IsActiveAndEnabled && State != LifeState.New;

    internal abstract bool Raycast(in Ray ray, float maxDistance, out float distance);

    /// <summary>World-space bounds used by the contact test.</summary>
    internal abstract (Vector3 Min, Vector3 Max) WorldBounds();
}

/// <summary>A box of <see cref="Size"/> (local units) that turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv))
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
    public float Radius { get; set; } = 0.5f;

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
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts and trigger contacts over the scene's colliders.</summary>
public sealed class Physics
{
    private readonly Scene scene;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> live = new();
    private (Vector3 Min, Vector3 Max)[] bounds = new (Vector3, Vector3)[64];
    private readonly HashSet<long> touching = new();
    private readonly List<(Collider A, Collider B)> begun = new();

    internal Physics(Scene scene) => this.scene = scene;

    public int ColliderCount => colliders.Count;

    internal void Register(Component c)
    {
        if (c is Collider col)
        {
            colliders.Add(col);
        }
    }

    internal void Unregister(Component c)
    {
        if (c is Collider col && colliders.Remove(col))
        {
            var id = col.Id;
            touching.RemoveWhere(k => (int)(k >> 32) == id || (int)(k & 0xFFFFFFFF) == id);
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
        live.Clear();
        foreach (var c in colliders)
        {
            if (c.Live)
            {
                live.Add(c);
            }
        }

        begun.Clear();
        var anyTrigger = false;
        foreach (var c in live)
        {
            anyTrigger |= c.IsTrigger;
        }

        if (!anyTrigger)
        {
            touching.Clear();
            return;
        }

        if (bounds.Length < live.Count)
        {
            Array.Resize(ref bounds, live.Count * 2);
        }

        for (var i = 0; i < live.Count; i++)
        {
            bounds[i] = live[i].WorldBounds();
        }

        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            if (!a.IsTrigger)
            {
                continue;
            }

            var (amin, amax) = bounds[i];
            for (var j = 0; j < live.Count; j++)
            {
                var b = live[j];
                if (i == j || (b.IsTrigger && j < i) || a.GameObject == b.GameObject)
                {
                    continue;
                }

                var key = Key(a.Id, b.Id);
                if (Overlaps(a, amin, amax, b, bounds[j]))
                {
                    if (touching.Add(key))
                    {
                        begun.Add((a, b));
                    }
                }
                else
                {
                    touching.Remove(key);
                }
            }
        }

        foreach (var (a, b) in begun)
        {
            Tell(a, b);
            Tell(b, a);
        }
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

    private static bool Overlaps(Collider a, Vector3 amin, Vector3 amax, Collider b, (Vector3 Min, Vector3 Max) bb)
    {
        var (bmin, bmax) = bb;
        if (amin.X > bmax.X || amax.X < bmin.X || amin.Y > bmax.Y || amax.Y < bmin.Y || amin.Z > bmax.Z || amax.Z < bmin.Z)
        {
            return false;
        }

        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            var r = sa.WorldRadius + sb.WorldRadius;
            return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
        }

        if (a is SphereCollider s1 && b is BoxCollider)
        {
            return SphereBox(s1, bmin, bmax);
        }

        if (b is SphereCollider s2 && a is BoxCollider)
        {
            return SphereBox(s2, amin, amax);
        }

        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }

    private static bool SphereBox(SphereCollider s, Vector3 min, Vector3 max)
    {
        var c = s.WorldCenter;
        var p = Vector3.Clamp(c, min, max);
        var r = s.WorldRadius;
        return Vector3.DistanceSquared(c, p) <= r * r;
    }
}
