using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;

namespace Gatehold.Platform;

/// <summary>
/// Copies handed out across templates. Templates whose root carries a component marked
/// <c>[ReusedCopies(AcrossTemplates = true)]</c> and that are built alike (the same objects, each holding the
/// same kinds of components in the same order) share one pool: a kept copy of one of them may come back as a
/// copy of another. It is re-bound to the new template first, so that it is what a fresh copy of that template
/// would be: values are the new template's; what copies share with their template (meshes, shared arrays,
/// handlers, references outside the tree) is the new template's; references into the tree, and the arrays and
/// lists of them, point at the copy's own objects standing where the new template's do; what the copy owns
/// (materials) is set back to the new template's. A copy holding something of its own that cannot be set so
/// (a buffer of objects it made, arrays of another length) is let go, and a fresh copy is made instead.
/// </summary>
internal sealed partial class CopyPools
{
    private delegate bool Rebinder(Component oldTemplate, Component template, Component copy, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, Rebinder?> Rebinders = new();
    private static readonly ConcurrentDictionary<Type, bool> RebindableTypes = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedTypes = new();

    // Re-binding happens on the frame's thread, one copy at a time.
    [ThreadStatic]
    private static Dictionary<object, object>? rebindMap;

    [ThreadStatic]
    private static List<GameObject>? rebindNodes;

    [ThreadStatic]
    private static List<Component>? rebindParts;

    /// <summary>How many copies were handed out for another template than the one they were last made for.</summary>
    public int Rebound { get; private set; }

    /// <summary>The build of a template whose copies may be shared with templates built alike, as text (the
    /// key of the shared pool); null when its copies stay its own.</summary>
    private static string? SharedShapeOf(GameObject template)
    {
        var shares = false;
        foreach (var c in template.components)
        {
            shares |= c.State != LifeState.Destroyed && SharedTypes.GetOrAdd(c.GetType(), static t => t.GetCustomAttribute<ReusedCopiesAttribute>(false)?.AcrossTemplates == true);
        }

        if (!shares)
        {
            return null;
        }

        var text = new StringBuilder();
        return Describe(template, text) ? text.ToString() : null;
    }

    private static bool Describe(GameObject go, StringBuilder text)
    {
        text.Append('(');
        foreach (var c in go.components)
        {
            if (c.State == LifeState.Destroyed)
            {
                continue;
            }

            var type = c.GetType();
            if (!RebindableTypes.GetOrAdd(type, CanRebind))
            {
                return false;
            }

            text.Append(type.FullName).Append(';');
        }

        foreach (var ch in go.Transform.Children)
        {
            if (!ch.GameObject.IsDestroyed && !Describe(ch.GameObject, text))
            {
                return false;
            }
        }

        text.Append(')');
        return true;
    }

    /// <summary>Room in the re-binding's lists for a template's objects and components, made with its pool, so that
    /// the first re-binding during play does not grow them.</summary>
    private static void MakeRebindRoom(GameObject template)
    {
        var objects = new List<GameObject>();
        var parts = new List<Component>();
        KeptCopy.Collect(template, objects, parts);
        (rebindNodes ??= new List<GameObject>()).EnsureCapacity(objects.Count);
        (rebindParts ??= new List<Component>()).EnsureCapacity(parts.Count);
        (rebindMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance)).EnsureCapacity((2 * objects.Count) + parts.Count);
    }

    /// <summary>Builds the re-binders of these component types now (from any thread).</summary>
    public static void PrepareRebinders(IEnumerable<Type> componentTypes)
    {
        foreach (var type in componentTypes)
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            {
                Rebinders.GetOrAdd(type, BuildRebinder);
            }
        }
    }

    internal sealed partial class KeptCopy
    {
        /// <summary>Pairs the copy with <paramref name="template"/> instead of its last template and sets its
        /// components to what a fresh copy of it holds (its objects are set by the reset that follows).</summary>
        private bool Rebind(GameObject template)
        {
            var newNodes = rebindNodes ??= new List<GameObject>();
            var newParts = rebindParts ??= new List<Component>();
            var map = rebindMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            newNodes.Clear();
            newParts.Clear();
            map.Clear();
            try
            {
                if (!Collect(template, newNodes, newParts) || newNodes.Count != nodes.Count || newParts.Count != parts.Count)
                {
                    return false;
                }

                for (var i = 0; i < nodes.Count; i++)
                {
                    var copy = nodes[i].Copy;
                    map[newNodes[i]] = copy;
                    map[newNodes[i].Transform] = copy.Transform;
                }

                for (var i = 0; i < parts.Count; i++)
                {
                    if (newParts[i].GetType() != parts[i].Copy.GetType())
                    {
                        return false;
                    }

                    map[newParts[i]] = parts[i].Copy;
                }

                for (var i = 0; i < parts.Count; i++)
                {
                    var (old, copy) = parts[i];
                    var rebinder = RebinderFor(copy.GetType());
                    if (rebinder == null || !rebinder(old, newParts[i], copy, map))
                    {
                        return false;
                    }
                }

                for (var i = 0; i < nodes.Count; i++)
                {
                    nodes[i] = (newNodes[i], nodes[i].Copy);
                }

                for (var i = 0; i < parts.Count; i++)
                {
                    parts[i] = (newParts[i], parts[i].Copy);
                }

                Template = template;
                return true;
            }
            finally
            {
                newNodes.Clear();
                newParts.Clear();
                map.Clear();
            }
        }

        // The template's objects and live components in the order the pairing walks them.
        internal static bool Collect(GameObject go, List<GameObject> into, List<Component> parts)
        {
            into.Add(go);
            foreach (var c in go.components)
            {
                if (c.State != LifeState.Destroyed)
                {
                    parts.Add(c);
                }
            }

            foreach (var ch in go.Transform.Children)
            {
                if (!ch.GameObject.IsDestroyed && !Collect(ch.GameObject, into, parts))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private enum FieldKind
    {
        Plain,
        SetBack,
        Node,
        NodeArray,
        NodeList,
        Shared,
        Unsupported,
    }

    private static FieldKind KindOf(FieldInfo f)
    {
        var t = f.FieldType;
        if (t.IsValueType || t == typeof(string) || t == typeof(Routine) || t == typeof(RepeatingTimer) || typeof(Delegate).IsAssignableFrom(t))
        {
            // A read-only value cannot be set; copies of a family are not told apart by one.
            return f.IsInitOnly ? FieldKind.Unsupported : FieldKind.Plain;
        }

        if (typeof(ISetBackToTemplate).IsAssignableFrom(t))
        {
            return FieldKind.SetBack;
        }

        if (typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            return f.IsInitOnly ? FieldKind.Unsupported : FieldKind.Node;
        }

        if (t.IsArray && IsNodeElement(t.GetElementType()!))
        {
            return FieldKind.NodeArray;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldKind.NodeList;
        }

        // What a copy owns but cannot set back, or a field whose value the copy may hold a copy of (an object,
        // an interface), cannot be re-bound.
        if (typeof(ICopiedWithComponent).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface || t.IsAbstract || f.IsInitOnly)
        {
            return FieldKind.Unsupported;
        }

        return FieldKind.Shared;
    }

    private static bool IsNodeElement(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static IEnumerable<FieldInfo> RebindFields(Type type)
    {
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsLifeField(f))
                {
                    yield return f;
                }
            }
        }
    }

    // Components whose copies do work of their own when made: the re-binding knows what theirs does (a renderer
    // copies its overlay list when it has entries, a label drops the template's character buffer).
    private static readonly Type[] KnownCopyHooks = [typeof(MeshRenderer), typeof(Label3D)];

    private static bool HasCopyHook(Type type) =>
        type.GetMethod("OnCloned", BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType != typeof(Component);

    private static bool CanRebind(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            return false;
        }

        if (HasCopyHook(type) && Array.IndexOf(KnownCopyHooks, type) < 0)
        {
            return false;
        }

        foreach (var f in RebindFields(type))
        {
            if (KindOf(f) == FieldKind.Unsupported)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Builds, as a compiled expression, the re-binding of one component type (null when it has a field
    /// that cannot be re-bound).</summary>
    private static Rebinder? BuildRebinder(Type type)
    {
        if (!CanRebind(type))
        {
            return null;
        }

        var oldSrc = Expression.Parameter(typeof(Component), "old");
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var o = Expression.Variable(type, "o");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var fail = Expression.Label(typeof(bool), "fail");
        var hooked = HasCopyHook(type);
        var body = new List<Expression>
        {
            Expression.Assign(o, Expression.Convert(oldSrc, type)),
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };

        Expression Helper(string name, params Expression[] args) =>
            Expression.Call(typeof(CopyPools).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!, args);

        void FailUnless(Expression ok) => body.Add(Expression.IfThen(Expression.Not(ok), Expression.Return(fail, Expression.Constant(false))));

        foreach (var f in RebindFields(type))
        {
            var from = Expression.Field(s, f);
            var to = Expression.Field(d, f);
            var was = Expression.Field(o, f);
            var asObject = (Expression e) => Expression.Convert(e, typeof(object));
            switch (KindOf(f))
            {
                case FieldKind.Plain:
                    body.Add(Expression.Assign(to, from));
                    break;
                case FieldKind.SetBack:
                    FailUnless(Helper(nameof(SetBackOwned), asObject(to), asObject(from)));
                    break;
                case FieldKind.Node:
                    body.Add(Expression.Assign(to, Expression.Convert(Helper(nameof(MapNode), asObject(from), map), f.FieldType)));
                    break;
                case FieldKind.NodeArray:
                    FailUnless(Helper(nameof(RebindNodeArray), Expression.Convert(to, typeof(Array)), Expression.Convert(from, typeof(Array)), map));
                    break;
                case FieldKind.NodeList:
                    FailUnless(Helper(nameof(RebindList), Expression.Convert(to, typeof(IList)), Expression.Convert(from, typeof(IList)), map));
                    break;
                case FieldKind.Shared:
                    {
                        // Shared with the old template as copies share it: the new template's. A component with
                        // its own copy work takes a template's array only when it has no entries (it would copy
                        // them, or drop them). The copy's own buffer of plain values (a label's characters)
                        // stays its own; anything else of its own cannot be told from the template's.
                        var array = f.FieldType.IsArray;
                        var valueBuffer = array && f.FieldType.GetElementType()!.IsValueType;
                        Expression share = Expression.Assign(to, from);
                        if (hooked && array)
                        {
                            share = Expression.IfThenElse(
                                Helper(nameof(NoEntries), asObject(from), Expression.Constant(valueBuffer)),
                                share,
                                Expression.Return(fail, Expression.Constant(false)));
                        }

                        body.Add(Expression.IfThenElse(
                            Expression.ReferenceEqual(to, was),
                            share,
                            valueBuffer ? Expression.Empty() : Expression.IfThen(
                                Expression.Not(Helper(nameof(BothEmpty), asObject(to), asObject(from))),
                                Expression.Return(fail, Expression.Constant(false)))));
                        break;
                    }

                default:
                    return null;
            }
        }

        body.Add(Expression.Label(fail, Expression.Constant(true)));
        return Expression.Lambda<Rebinder>(Expression.Block([o, s, d], body), oldSrc, src, dst, map).Compile();
    }

    private static bool SetBackOwned(object? copy, object? template)
    {
        if (copy == null || template == null)
        {
            return copy == null && template == null;
        }

        ((ISetBackToTemplate)copy).SetBackTo(template);
        return true;
    }

    private static object? MapNode(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static bool RebindNodeArray(Array? copy, Array? template, Dictionary<object, object> map)
    {
        if (copy == null || template == null)
        {
            return copy == null && template == null;
        }

        if (copy.Length != template.Length || copy.GetType() != template.GetType() || ReferenceEquals(copy, template))
        {
            return false;
        }

        for (var i = 0; i < template.Length; i++)
        {
            copy.SetValue(MapNode(template.GetValue(i), map), i);
        }

        return true;
    }

    private static bool RebindList(IList? copy, IList? template, Dictionary<object, object> map)
    {
        if (copy == null || template == null)
        {
            return copy == null && template == null;
        }

        if (ReferenceEquals(copy, template))
        {
            return false;
        }

        copy.Clear();
        for (var i = 0; i < template.Count; i++)
        {
            copy.Add(MapNode(template[i], map));
        }

        return true;
    }

    // No entries: none at all, or (unless only none will do) an empty array.
    private static bool NoEntries(object? value, bool noneOnly) => value == null || (!noneOnly && value is Array { Length: 0 });

    private static bool BothEmpty(object? copy, object? template) => (copy, template) switch
    {
        (null, null) => true,
        (Array a, Array b) => a.Length == 0 && b.Length == 0,
        _ => false,
    };
}
