using System.Diagnostics.CodeAnalysis;

namespace Gatehold.Platform;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and a list of components.
/// Objects that belong to no scene are templates: they are never updated or drawn, only copied.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    // Set on an object a pool handed out: the pool takes it back once the scene lets it go.
    internal IObjectKeeper? keeper;

    /// <summary>Counts the lives of a kept copy: it goes up each time the scene hands the object out again,
    /// so a reference taken in an earlier life can tell (see <see cref="ObjectRef"/>).</summary>
    public int Generation { get; internal set; }

    public GameObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The object's tag; the game recognises objects by it ("turret", "slot", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True from the moment the object is destroyed; such an object reads as none.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => (chainKnown ? chainActive : LearnChain()) && !IsDestroyed;

    // Whether this object and all its parents are active themselves, kept until one of them is shown,
    // hidden or moved. An object's value is known only while its parent's is, so forgetting stops at the
    // first object already unknown.
    private bool chainActive;
    private bool chainKnown;

    private bool LearnChain()
    {
        var parent = Transform.Parent;
        chainActive = activeSelf && (parent == null || (parent.GameObject.chainKnown ? parent.GameObject.chainActive : parent.GameObject.LearnChain()));
        chainKnown = true;
        return chainActive;
    }

    /// <summary>Called when this object's own flag or its parent changed: it and everything below it work their activity out afresh.</summary>
    internal void ForgetActivity()
    {
        if (!chainKnown)
        {
            return;
        }

        chainKnown = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.ForgetActivity();
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its children; components run their shown or hidden work.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        activeSelf = value;
        ForgetActivity();
        if (parentActive && Scene != null)
        {
            Scene.OnActiveChanged(this, value);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.gameObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        c.gameObject = this;
        components.Add(c);
        Scene?.OnComponentAdded(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>The first component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type T on this object and below it to the list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>The child (or deeper descendant) with this name, searched depth first.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == name && !child.GameObject.IsDestroyed)
            {
                return child.GameObject;
            }

            var deeper = child.GameObject.FindChild(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// Weak reading of scene references: a destroyed object or component reads as none.
/// Every check of a reference the game keeps goes through <c>Exists()</c> or <c>OrNone()</c>.
/// </summary>
public static class Liveness
{
    public static bool Exists([NotNullWhen(true)] this GameObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? t) => t is not null && !t.GameObject.IsDestroyed;

    public static GameObject? OrNone(this GameObject? o) => o.Exists() ? o : null;

    public static T? OrNone<T>(this T? c)
        where T : Component => c.Exists() ? c : null;
}
