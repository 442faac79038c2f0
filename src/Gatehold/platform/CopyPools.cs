using System.Collections.Concurrent;
using System.Diagnostics;
using System.Linq.Expressions;
using System.Reflection;

namespace Gatehold.Platform;

/// <summary>
/// Marks a component whose objects come and go many times a minute (a shot, a floating number, a burst of
/// coins): copies of a template carrying it are kept when destroyed and handed out again by the next copy
/// of the same template, set back to the template's state first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ReusedCopiesAttribute : Attribute
{
    /// <summary>On the component of a template's root: a kept copy may also be handed out for another template
    /// built the same way (the same objects holding the same kinds of components, in the same order), re-bound to
    /// it first (see <see cref="CopyPools"/>), so a family of templates shares one stock of copies.</summary>
    public bool AcrossTemplates { get; init; }
}

/// <summary>
/// A value a component owns that the game may change (a material's colour): a kept copy sets it back to the
/// template's before it is handed out again.
/// </summary>
public interface ISetBackToTemplate
{
    void SetBackTo(object template);
}

/// <summary>
/// The scene's stock of destroyed copies kept for reuse. A copy handed out again is indistinguishable from
/// a fresh one: every object's name, tag, active flag and local placement and every component's plain
/// values (numbers, flags, texts, routine and timer handles, and references that pointed outside the template)
/// are the template's, and what it owns that can be set back (<see cref="ISetBackToTemplate"/>) is set back;
/// it then enters the scene as a fresh copy does (creation, shown work, first-frame work in the next frame).
/// References into its own tree, arrays and lists are its own, as the first copy made them. Every object of
/// it starts a new life (<see cref="GameObject.Generation"/>), so references kept from its last life as an
/// <see cref="ObjectRef"/> read as none.
/// A copy waits until the scene has tidied its lists once since it was destroyed, so no list holds it twice.
/// </summary>
internal sealed partial class CopyPools
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Resetters = new();
    private static readonly ConcurrentDictionary<Type, bool> ReusedTypes = new();
    private readonly Dictionary<GameObject, Pool?> byTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Pool> byShape = new(StringComparer.Ordinal);

    /// <summary>Copies made afresh (not handed out again), for the figures.</summary>
    public int Made { get; private set; }

    public int Reused { get; private set; }

    /// <summary>Set when a pool is running short of copies ready for reuse while others wait: the scene then
    /// tidies its lists at the end of the frame, which makes the waiting ones ready.</summary>
    public bool TidyWanted { get; set; }

    // Copies ready ahead of need: several shots can be fired in one frame.
    private const int ReadyReserve = 4;

    /// <summary>A copy of the template: a kept one set back to the template's state, or a new one.</summary>
    public GameObject Copy(GameObject template, int tidyCount)
    {
        var pool = PoolOf(template);
        if (pool == null)
        {
            return Cloner.Clone(template);
        }

        GameObject? copy = null;
        if (pool.Free.Count > 0 && pool.Free.Peek().ReleasedAt < tidyCount)
        {
            var kept = pool.Free.Dequeue();
            var across = !ReferenceEquals(kept.Template, template);
            if (kept.Reset(template))
            {
                Reused++;
                Rebound += across ? 1 : 0;
                copy = kept.Root;
            }
        }

        if (copy == null)
        {
            copy = Cloner.Clone(template);
            copy.pooled = new KeptCopy(pool, template, copy);
            Made++;
        }

        if (pool.Free.Count > 0 && ReadyCount(pool, tidyCount) < ReadyReserve)
        {
            TidyWanted = true;
        }

        return copy;
    }

    /// <summary>Kept copies waiting in the template's pool (shared with the templates built alike).</summary>
    internal int Waiting(GameObject template) => byTemplate.GetValueOrDefault(template)?.Free.Count ?? 0;

    /// <summary>Makes copies of a template carrying a reused component ahead of need, until <paramref name="count"/>
    /// wait in its pool: they have never been in a scene, so they are ready at once. Nothing else changes. Returns
    /// how many were made, and the components and colliders of each.</summary>
    public (int Made, int Parts, int Colliders) Prepare(GameObject template, int count, int tidyCount)
    {
        var pool = PoolOf(template);
        var made = 0;
        var parts = 0;
        var colliders = 0;
        while (pool != null && pool.Free.Count < count)
        {
            var copy = Cloner.Clone(template);
            var kept = new KeptCopy(pool, template, copy) { ReleasedAt = tidyCount - 1 };
            copy.pooled = kept;
            pool.Free.Enqueue(kept);
            Made++;
            if (made++ == 0)
            {
                (parts, colliders) = kept.LearnTypes();
            }
        }

        return (made, parts, colliders);
    }

    /// <summary>The pool a template's copies are kept in (null for a template without a reused component); made
    /// with the template's first copy. Templates whose root component shares across templates and that are built
    /// alike share one pool.</summary>
    private Pool? PoolOf(GameObject template)
    {
        if (byTemplate.TryGetValue(template, out var pool))
        {
            return pool;
        }

        if (CarriesReusedComponent(template))
        {
            var shape = SharedShapeOf(template);
            if (shape == null || !byShape.TryGetValue(shape, out pool))
            {
                pool = new Pool(template);
                if (shape != null)
                {
                    byShape[shape] = pool;
                }
            }

            if (shape != null)
            {
                MakeRebindRoom(template);
            }

            PrepareResettersAhead(template, shape != null);
        }

        byTemplate[template] = pool;
        return pool;
    }

    private static int ReadyCount(Pool pool, int tidyCount)
    {
        var n = 0;
        foreach (var kept in pool.Free)
        {
            if (kept.ReleasedAt >= tidyCount || ++n >= ReadyReserve)
            {
                break;
            }
        }

        return n;
    }

    /// <summary>Takes back a destroyed copy that has left the scene (the end of the frame it was destroyed in).</summary>
    public static void Release(GameObject root, int tidyCount)
    {
        if (root.pooled is not { } kept || root.Transform.Parent != null)
        {
            return;
        }

        if (!kept.SameShape())
        {
            // The game added or removed something: this copy is no longer the template's; let it go.
            root.pooled = null;
            return;
        }

        kept.ReleasedAt = tidyCount;
        kept.Pool.Free.Enqueue(kept);
    }

    private static bool CarriesReusedComponent(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (ReusedTypes.GetOrAdd(c.GetType(), static t => t.IsDefined(typeof(ReusedCopiesAttribute), false)))
            {
                return true;
            }
        }

        foreach (var ch in go.Transform.Children)
        {
            if (CarriesReusedComponent(ch.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    internal sealed class Pool(GameObject template)
    {
        /// <summary>The template the pool was made for (the first of its templates when shared).</summary>
        public GameObject Template { get; } = template;

        public Queue<KeptCopy> Free { get; } = new();
    }

    /// <summary>One copy and its template, node by node and component by component.</summary>
    internal sealed partial class KeptCopy
    {
        private readonly List<(GameObject Source, GameObject Copy)> nodes = new();
        private readonly List<(Component Source, Component Copy)> parts = new();

        public KeptCopy(Pool pool, GameObject template, GameObject root)
        {
            Pool = pool;
            Template = template;
            Root = root;
            Pair(template, root);
        }

        public Pool Pool { get; }

        /// <summary>The template the copy was last made or re-bound for.</summary>
        public GameObject Template { get; private set; }

        public GameObject Root { get; }

        public int ReleasedAt { get; set; }

        private void Pair(GameObject source, GameObject copy)
        {
            nodes.Add((source, copy));
            var live = 0;
            foreach (var c in source.components)
            {
                if (c.State != LifeState.Destroyed)
                {
                    parts.Add((c, copy.components[live++]));
                }
            }

            var children = source.Transform.Children;
            var k = 0;
            foreach (var ch in children)
            {
                if (!ch.GameObject.IsDestroyed)
                {
                    Pair(ch.GameObject, copy.Transform.Children[k++].GameObject);
                }
            }
        }

        /// <summary>Has what the scene asks of each component type once (whether it updates, whether only its
        /// looks) learnt now, as a copy made ahead of need may first enter the scene during play. Returns the
        /// number of components and of colliders.</summary>
        public (int Parts, int Colliders) LearnTypes()
        {
            var colliders = 0;
            foreach (var (_, copy) in parts)
            {
                _ = copy.HasUpdate;
                _ = copy.OnlyLooks;
                colliders += copy is Collider ? 1 : 0;
            }

            return (parts.Count, colliders);
        }

        /// <summary>Still the tree the template made: the same objects holding the same components.</summary>
        public bool SameShape()
        {
            int node = 0, part = 0;
            return Walk(Root, ref node, ref part) && node == nodes.Count && part == parts.Count;
        }

        private bool Walk(GameObject go, ref int node, ref int part)
        {
            if (node >= nodes.Count || !ReferenceEquals(nodes[node].Copy, go))
            {
                return false;
            }

            node++;
            foreach (var c in go.components)
            {
                if (part >= parts.Count || !ReferenceEquals(parts[part].Copy, c))
                {
                    return false;
                }

                part++;
            }

            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (!Walk(children[i].GameObject, ref node, ref part))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Sets every object and component back to the state of <paramref name="template"/> (its own
        /// or, in a shared pool, another built alike), out of any scene. False when the copy could not be re-bound
        /// to another template: it is then let go, and the caller makes a fresh copy.</summary>
        public bool Reset(GameObject template)
        {
            var rebound = !ReferenceEquals(template, Template);
            if (rebound && !Rebind(template))
            {
                Root.pooled = null;
                return false;
            }

            foreach (var (source, copy) in nodes)
            {
                copy.Scene = null;
                copy.IsDestroyed = false;
                copy.Generation++;
                copy.Name = source.Name;
                copy.Tag = source.Tag;
                copy.SetActive(source.ActiveSelf);
                var t = copy.Transform;
                t.LocalPosition = source.Transform.LocalPosition;
                t.LocalRotation = source.Transform.LocalRotation;
                t.LocalScale = source.Transform.LocalScale;
            }

            foreach (var (source, copy) in parts)
            {
                if (!rebound)
                {
                    ResetterFor(source.GetType())(source, copy);
                }

                copy.State = LifeState.New;
                copy.shown = false;
                copy.StartPending = false;
            }

            return true;
        }
    }

    /// <summary>Builds the resetters of the template's component types on a background thread, when its pool is
    /// made: a resetter is a compiled expression (10-80 KB and a few milliseconds each), which the first reuse
    /// of a copy would otherwise build in the middle of a frame. Where they were built ahead already (the
    /// window compiles them while it opens) nothing is started.</summary>
    private static void PrepareResettersAhead(GameObject template, bool rebinders)
    {
        var types = new List<Type>();
        CollectComponentTypes(template, types, rebinders);
        if (types.Count > 0)
        {
            Task.Run(() =>
            {
                PrepareResetters(types);
                if (rebinders)
                {
                    PrepareRebinders(types);
                }
            });
        }
    }

    // The component types whose resetters (and re-binders) a background build has been started for: the
    // templates of a family share their types, and each is built once.
    private static readonly ConcurrentDictionary<(Type, bool), bool> BuildStarted = new();

    // Longest wait of a frame for a build under way in the background; past it the frame builds its own.
    private const double LongestBuildWaitSeconds = 2.0;

    private static Action<Component, Component> ResetterFor(Type type) =>
        Resetters.TryGetValue(type, out var r) || (BackgroundBuildStarted(type) && AwaitBuilt(Resetters, type, out r))
            ? r!
            : Resetters.GetOrAdd(type, BuildResetter);

    private static Rebinder? RebinderFor(Type type) =>
        Rebinders.TryGetValue(type, out var r) || (BuildStarted.ContainsKey((type, true)) && AwaitBuilt<Rebinder?>(Rebinders, type, out r))
            ? r
            : Rebinders.GetOrAdd(type, BuildRebinder);

    private static bool BackgroundBuildStarted(Type type) => BuildStarted.ContainsKey((type, false)) || BuildStarted.ContainsKey((type, true));

    /// <summary>Waits for the background build of a type's resetter or re-binder (a copy reused before that build
    /// ended, in the first moments of play), rather than building the same one again in the middle of a frame: a
    /// build allocates 10-80 KB. The wait spins and allocates nothing.</summary>
    private static bool AwaitBuilt<T>(ConcurrentDictionary<Type, T> built, Type type, out T? value)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(LongestBuildWaitSeconds * Stopwatch.Frequency);
        var spin = default(SpinWait);
        while (!built.TryGetValue(type, out value))
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                return false;
            }

            spin.SpinOnce();
        }

        return true;
    }

    private static void CollectComponentTypes(GameObject go, List<Type> into, bool rebinders)
    {
        foreach (var c in go.components)
        {
            var type = c.GetType();
            if ((!Resetters.ContainsKey(type) || (rebinders && !Rebinders.ContainsKey(type))) && !into.Contains(type) && BuildStarted.TryAdd((type, rebinders), true))
            {
                into.Add(type);
            }
        }

        foreach (var ch in go.Transform.Children)
        {
            CollectComponentTypes(ch.GameObject, into, rebinders);
        }
    }

    /// <summary>Builds the resetters of these component types now (from any thread), so that the first reuse
    /// of a copy carrying them does not compile one in the middle of a frame.</summary>
    public static void PrepareResetters(IEnumerable<Type> componentTypes)
    {
        foreach (var type in componentTypes)
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            {
                Resetters.GetOrAdd(type, BuildResetter);
            }
        }
    }

    /// <summary>
    /// Copies a component's plain values from its template: value fields, texts, routine and timer handles,
    /// and references to objects, transforms or components outside the template (or none); what it owns that
    /// can be set back is set back. Its life state and object are left alone.
    /// </summary>
    private static Action<Component, Component> BuildResetter(Type type)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        var inside = typeof(CopyPools).GetMethod(nameof(PointsInside), BindingFlags.NonPublic | BindingFlags.Static)!;
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || IsLifeField(f))
                {
                    continue;
                }

                var from = Expression.Field(s, f);
                var to = Expression.Field(d, f);
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.FieldType == typeof(Routine) || f.FieldType == typeof(RepeatingTimer))
                {
                    body.Add(Expression.Assign(to, from));
                }
                else if (typeof(ISetBackToTemplate).IsAssignableFrom(f.FieldType))
                {
                    var setBack = typeof(ISetBackToTemplate).GetMethod(nameof(ISetBackToTemplate.SetBackTo))!;
                    body.Add(Expression.IfThen(
                        Expression.AndAlso(Expression.NotEqual(to, Expression.Constant(null, f.FieldType)), Expression.NotEqual(from, Expression.Constant(null, f.FieldType))),
                        Expression.Call(Expression.Convert(to, typeof(ISetBackToTemplate)), setBack, Expression.Convert(from, typeof(object)))));
                }
                else if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Transform).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                {
                    body.Add(Expression.IfThen(
                        Expression.Not(Expression.Call(inside, Expression.Convert(from, typeof(object)), s)),
                        Expression.Assign(to, from)));
                }
            }
        }

        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([s, d], body), src, dst).Compile();
    }

    // The component's place in the scene is the scene's business, not the template's.
    private static bool IsLifeField(FieldInfo f) =>
        f.DeclaringType == typeof(Component) && f.Name is not "enabled";

    private static bool PointsInside(object? value, Component template)
    {
        var root = template.gameObject;
        if (root == null)
        {
            return false;
        }

        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.GameObject;
        }

        var go = value switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.gameObject,
            _ => null,
        };
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, root))
            {
                return true;
            }
        }

        return false;
    }
}
