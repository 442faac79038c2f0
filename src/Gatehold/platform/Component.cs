using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gatehold.Platform;

/// <summary>Where a component is in its life.</summary>
public enum LifeState
{
    /// <summary>Attached, creation step not yet run (templates stay here).</summary>
    New,

    /// <summary><see cref="Component.OnCreate"/> has run; waiting for its first frame.</summary>
    Created,

    /// <summary><see cref="Component.OnStart"/> has run; updated every frame while active and enabled.</summary>
    Running,

    /// <summary>Destroyed; reads as none.</summary>
    Destroyed,
}

/// <summary>
/// Behaviour attached to a scene object. The lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object enters a scene (for a scene being built: every
/// component's creation step runs before any first-frame work). A component others find by type registers itself with the scene's services here.
/// It runs whether or not the object is active.</item>
/// <item><see cref="OnShow"/> each time the component becomes active and enabled (also right after creation).</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which it is active and enabled.</item>
/// <item><see cref="OnUpdate"/> every frame while active and enabled.</item>
/// <item><see cref="OnHide"/> each time it stops being active and enabled.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it (or its object) was destroyed.</item>
/// </list>
/// Routines started by a component stop when its object is hidden or destroyed.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();
    internal GameObject? gameObject;
    private bool enabled = true;

    // Read on nearly every line of the frame code: the throw sits in its own method so this stays a field read.
    public GameObject GameObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => gameObject ?? NotAttached();
    }

    public Transform Transform
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (gameObject ?? NotAttached()).Transform;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component not attached.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Scene NotInScene() => throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a scene.");

    /// <summary>The scene the component lives in (not valid on templates).</summary>
    public Scene Scene
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (gameObject ?? NotAttached()).Scene ?? NotInScene();
    }

    public LifeState State { get; internal set; } = LifeState.New;

    public bool IsDestroyed => State == LifeState.Destroyed || (gameObject?.IsDestroyed ?? false);

    /// <summary>Whether the shown/updated work runs; hiding a component runs its hidden work.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            var was = IsActiveAndEnabled;
            enabled = value;
            if (State is LifeState.Created or LifeState.Running && gameObject?.Scene != null && was != IsActiveAndEnabled)
            {
                gameObject.Scene.OnComponentActiveChanged(this, !was);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy && State != LifeState.Destroyed;

    internal bool HasUpdate => (Traits & TraitUpdates) != 0;

    private static readonly ConcurrentDictionary<Type, bool> LooksByType = new();

    /// <summary>Its per-frame work changes only what is drawn (<see cref="OnlyLooksAttribute"/>).</summary>
    internal bool OnlyLooks => (Traits & TraitOnlyLooks) != 0;

    // What the type says of itself, looked up once per component (a kept copy enters the scene many times).
    private const byte TraitsKnown = 1;
    private const byte TraitUpdates = 2;
    private const byte TraitOnlyLooks = 4;
    private byte traits;

    private byte Traits => traits != 0 ? traits : traits = LearnTraits();

    private byte LearnTraits()
    {
        var t = GetType();
        var updates = UpdatesByType.GetOrAdd(t, static t =>
            t.GetMethod(nameof(OnUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component));
        var looks = LooksByType.GetOrAdd(t, static t => t.IsDefined(typeof(OnlyLooksAttribute), inherit: false));
        return (byte)(TraitsKnown | (updates ? TraitUpdates : 0) | (looks ? TraitOnlyLooks : 0));
    }

    internal bool StartPending { get; set; }

    internal bool shown;

    // Where the scene keeps it in its list of components and of updaters (-1: none), so that the tidy of
    // those lists starts at the first entry that left.
    internal int listedAt;
    internal int updatingAt = -1;

    // ---- lifecycle hooks -------------------------------------------------------------------

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Called once when a collider of this object begins to touch a trigger (or, on a trigger, another collider).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called once when the object was built for a <see cref="Pool{T}"/>, before it first enters a scene:
    /// makes what its first life would otherwise make during play (a buffer, a handler).</summary>
    protected virtual void OnPooled()
    {
    }

    /// <summary>Called each time a <see cref="Pool{T}"/> hands the object out again, before its creation step: sets
    /// back what the last life changed to what the factory built. The pool has already set back every object's
    /// name, tag, active flag and local placement and every component's enabled flag.</summary>
    protected virtual void OnReused()
    {
    }

    // The scene calls the hooks through these.
    internal void RunCreate() => OnCreate();

    internal void RunStart() => OnStart();

    internal void RunUpdate() => OnUpdate();

    internal void RunShow() => OnShow();

    internal void RunHide() => OnHide();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunPooled() => OnPooled();

    internal void RunReused() => OnReused();

    // ---- conveniences the game's components use --------------------------------------------

    public Clock Time => Scene.Time;

    public GameLog Log => Scene.Log;

    /// <summary>The <typeparamref name="T"/> registered with this component's scene (or its context), or none
    /// (also when the component is in no scene).</summary>
    public T? GetService<T>()
        where T : class => gameObject?.Scene?.Services.Get<T>();

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public void Destroy(GameObject? target)
    {
        if (target.Exists())
        {
            Scene.Destroy(target);
        }
    }

    public Routine StartRoutine(IEnumerator<Wait> body) => Scene.Scheduler.Start(this, body);

    public void StopAllRoutines() => Scene.Scheduler.StopAll(this);

    /// <summary>Calls the action on game time: first after <paramref name="delay"/> seconds, then every <paramref name="period"/>.</summary>
    public RepeatingTimer InvokeRepeating(Action action, float delay, float period) => Scene.Scheduler.Repeat(this, action, delay, period);

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
