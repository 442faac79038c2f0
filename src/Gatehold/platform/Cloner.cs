/*
 * Copies an object tree in passes that share a map from each source object, transform and
 * component to its copy. CopyTree builds the new objects with shallow component copies, whose
 * fields still refer to the source tree; Remap then swaps or duplicates what those fields hold;
 * last, RunCloned is called on each copy. Remapping has to wait for the whole tree, since a field
 * may refer to a node that is copied later. The map and the list of copies are kept per thread and
 * emptied after each copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gatehold.Platform;

/// <summary>A value a component holds that must be copied (not shared) when the component is copied.</summary>
public interface ICopiedWithComponent
{
    /// <summary>
    /// Called by RemapValue on the instance the source holds, before RunCloned. The result is
    /// written into the copy's field, so it must fit that field's type. Elements of a list or array
    /// don't get this call.
    /// </summary>
    object CopyForClone();
}

/// <summary>
/// Deep copies of object trees. Components are copied field by field; references that point into the
/// copied tree (objects, transforms, components, and arrays or lists of them) are pointed at the copies,
/// references outside the tree are kept. Other lists are copied so copies never share them.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    // Reused between copies: copies are made on the main thread, one at a time.
    [ThreadStatic]
    private static Dictionary<object, object>? sharedMap;

    [ThreadStatic]
    private static List<(Component Source, Component Copy)>? sharedCopies;

    public static GameObject Clone(GameObject template)
    {
        // Keys are compared by reference, so a type's own Equals has no say, and a boxed struct
        // met in a list finds no entry.
        var map = sharedMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = sharedCopies ??= new List<(Component Source, Component Copy)>();
        map.Clear();
        copies.Clear();
        try
        {
            var root = CopyTree(template, null, map, copies);
            foreach (var (_, copy) in copies)
            {
                Remap(copy, map);
            }

            // A loop of its own, so that RunCloned finds the whole tree remapped, children
            // included.
            foreach (var (_, copy) in copies)
            {
                copy.RunCloned();
            }

            return root;
        }
        finally
        {
            // Runs after an exception too; otherwise the static fields would keep both trees
            // reachable until the thread's next copy.
            map.Clear();
            copies.Clear();
        }
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf)
        {
            go.SetActive(false);
        }

        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        parent?.AttachChildRaw(go.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it goes on
            // pointing at the source's.
            if (c.State == LifeState.Destroyed)
            {
                continue;
            }

            var copy = c.ShallowCopy();
            // Remap stops short of the fields Component itself declares, so the owner and the
            // life-cycle values are set by hand here.
            copy.gameObject = go;
            copy.State = LifeState.New;
            copy.shown = false;
            copy.StartPending = false;
            go.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }

        foreach (var ch in src.Transform.Children)
        {
            if (!ch.GameObject.IsDestroyed)
            {
                CopyTree(ch.GameObject, go.Transform, map, copies);
            }
        }

        return go;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                f.SetValue(copy, replaced);
            }
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Tested after the node case: a component that also implements this interface is
            // looked up in the map instead.
            case ICopiedWithComponent own:
                return own.CopyForClone();
            case Array array when IsNodeType(array.GetType().GetElementType()!):
                {
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    return copy;
                }

            // With A and B in the tree and X outside it, [A, B, X] becomes [copy of A, copy of B,
            // X]. A class derived from List doesn't match.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list)
                    {
                        copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    }

                    return copy;
                }

            // Stays shared with the source, as a float array or a dictionary does.
            default:
                return value;
        }
    }

    private static bool IsNodeType(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out the private fields of base classes, so each level is asked for the
        // ones it declares.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only fields too: a read-only list must not end up shared by every copy of a template.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });
}
