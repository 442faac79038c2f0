using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gatehold.Platform;

/// <summary>
/// One loaded scene: its objects and the systems that drive them. A frame runs, in this order:
/// time advances → pointer events (the UI takes presses on its controls, clicks run) → first-frame
/// starts → scheduler (timers, routines whose wait is over) → components' per-frame work → tweens →
/// particles → trigger contacts → end-of-frame destruction. Pointer flags (pressed, released) hold from their frame's start until the next frame's. Routines and tweens started during the
/// frame run their first timed step in the next frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> updaters = new();

    // The updaters that are shown, kept in the order of the list above (by their place in it): the
    // update pass goes over these instead of skipping the hidden ones every frame.
    private readonly List<Component> shownUpdaters = new();

    // Counts changes of the list above, so that the update pass notices them and finds its place again.
    private int shownUpdaterEdits;
    private readonly List<Component> pendingStarts = new();
    // The destruction queues and their spares, with room for a busy frame's worth from the start.
    private List<GameObject> destroyQueue = new(16);
    private List<Component> componentDestroyQueue = new(16);
    private List<GameObject> spareObjects = new(16);
    private List<Component> spareComponents = new(16);
    private bool building;
    private bool ended;

    public Scene(string name, GameContext context)
    {
        Name = name;
        Context = context;
        Services = new ServiceRegistry(context.Services);
        Time = new Clock();
        Scheduler = new Scheduler(Time, this);
        Tweens = new TweenEngine(this);
        Physics = new Physics(this);
        Input = new PointerInput(this);
        Ui = new UiSystem(this);
        PostEffects = new PostEffects(Time, context);
        Pause = new PauseOwner(Time);
        Particles = new ParticleSystemRunner(this);
        inputStep = Input.DispatchFrame;
        schedulerStep = Scheduler.Tick;
        tweenStep = Tweens.Update;
        particleStep = Particles.Update;
        contactStep = Physics.DeliverContacts;
        effectStep = PostEffects.Update;
    }

    // The frame's steps, made into delegates once so that a frame allocates nothing.
    private readonly Action inputStep;
    private readonly Action schedulerStep;
    private readonly Action tweenStep;
    private readonly Action particleStep;
    private readonly Action contactStep;
    private readonly Action effectStep;

    public string Name { get; }

    public GameContext Context { get; }

    /// <summary>The scene's services: its components that others find by type (each registers itself when
    /// created and takes itself out when destroyed), then those of the context.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>The loader that runs this scene; it carries out requests to load another.</summary>
    public SceneLoader? Loader { get; internal set; }

    /// <summary>Starts loading another scene; it replaces this one after the present frame.</summary>
    public SceneLoad LoadSceneAsync(string name) =>
        Loader?.LoadAsync(name) ?? throw new InvalidOperationException("This scene has no loader.");

    public Clock Time { get; }

    public Scheduler Scheduler { get; }

    public TweenEngine Tweens { get; }

    public Physics Physics { get; }

    public PointerInput Input { get; }

    public KeyInput Keys { get; } = new();

    public UiSystem Ui { get; }

    public PostEffects PostEffects { get; }

    /// <summary>Who holds play stopped; the only writer of the time scale in the game.</summary>
    public PauseOwner Pause { get; }

    internal ParticleSystemRunner Particles { get; }

    public GameLog Log => Context.Log;

    public GameRandom Random => Context.Random;

    /// <summary>The scene's named factories and their pools.</summary>
    public Factories Factories => factories ??= new Factories(this);

    private Factories? factories;

    /// <summary>The camera the scene is seen through: the first camera created, unless set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The directional light the renderer uses, if any.</summary>
    public Light? Sun { get; set; }

    /// <summary>Clear colour of the 3D view.</summary>
    public Vector4 Background { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Live components in the scene.</summary>
    public int ComponentCount => components.Count - destroyedSinceCompact;

    /// <summary>Exceptions thrown by the game's code inside frames (each was logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    public bool IsEnded => ended;

    // ---- building and finding --------------------------------------------------------------

    /// <summary>Runs a builder with creation steps held back until it returns: all creation steps run
    /// first, then the shown work of active components.</summary>
    public void Build(Action<Scene> builder)
    {
        building = true;
        try
        {
            builder(this);
        }
        finally
        {
            building = false;
        }

        var snapshot = components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.State == LifeState.New && !c.IsDestroyed)
            {
                Create(c);
            }
        }

        foreach (var c in snapshot)
        {
            ShowIfActive(c);
        }
    }

    /// <summary>Creates an empty object in this scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        Register(go, parent);
        return go;
    }

    /// <summary>Creates an object and adds a component to it.</summary>
    public T Create<T>(string name, Transform? parent = null)
        where T : Component, new() => CreateObject(name, parent).AddComponent<T>();

    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }

            var c = r.FindChild(name);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindTag(r, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots)
        {
            CollectTag(r, tag, list);
        }

        return list;
    }

    /// <summary>Every live component of type T in the scene, active or not.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? FindFirst<T>()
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

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (go.IsDestroyed)
        {
            return null;
        }

        if (go.CompareTag(tag) && go.ActiveInHierarchy)
        {
            return go;
        }

        foreach (var ch in go.Transform.Children)
        {
            var f = FindTag(ch.GameObject, tag);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        if (go.CompareTag(tag))
        {
            into.Add(go);
        }

        foreach (var ch in go.Transform.Children)
        {
            CollectTag(ch.GameObject, tag, into);
        }
    }

    // ---- objects built by factories -------------------------------------------------------

    /// <summary>Puts an object built outside every scene (by a factory, or handed out by a <see cref="Pool{T}"/>) at
    /// the scene's root, at this position and rotation; it runs its creation and shown work now.</summary>
    public GameObject Add(GameObject built, Vector3 position, Quaternion rotation)
    {
        built.Transform.LocalPosition = position;
        built.Transform.LocalRotation = rotation;
        Register(built, null);
        built.Transform.Position = position;
        built.Transform.Rotation = rotation;
        return built;
    }

    /// <summary>Puts an object built outside every scene under <paramref name="parent"/> (at the root when null),
    /// where its own local placement puts it.</summary>
    public GameObject Add(GameObject built, Transform? parent = null)
    {
        Register(built, parent);
        return built;
    }

    /// <summary>Times the component lists were tidied; a pool hands a destroyed object out again only after they were.</summary>
    internal int TidyCount => tidied;

    /// <summary>Set when a pool is running short of objects ready for reuse while others wait: the scene then tidies
    /// its lists at the end of the frame, which makes the waiting ones ready.</summary>
    internal bool TidyWanted { get; set; }

    private int tidied;

    /// <summary>What the scene's pools built and handed out again, over all of them (for the figures and tests).</summary>
    internal PoolFigures Pools { get; } = new();

    /// <summary>Room in the scene's lists for objects built ahead of need to be in play at once, with a tidy's worth
    /// of destroyed entries waiting, so the lists do not grow to a new size during play.</summary>
    internal void MakeRoomFor(int objects, int parts, int colliders)
    {
        preparedRoots += objects;
        preparedParts += parts;
        Physics.MakeRoom(colliders);
        roots.EnsureCapacity(roots.Count + preparedRoots);
        components.EnsureCapacity(components.Count + preparedParts + CompactAfter);
        updaters.EnsureCapacity(updaters.Count + preparedParts + CompactAfter);
        shownUpdaters.EnsureCapacity(shownUpdaters.Count + preparedParts);
    }

    private int preparedRoots;
    private int preparedParts;

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Marks the object and its children dead at once (they read as none from now on);
    /// they are removed and run their destroyed work at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(target);
        destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target.shown)
        {
            Hide(target);
        }

        target.State = LifeState.Destroyed;
        NoteGap(target);
        Scheduler.StopAll(target);
        componentDestroyQueue.Add(target);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.components)
        {
            Scheduler.StopAll(c);
        }

        foreach (var ch in go.Transform.Children)
        {
            MarkDestroyed(ch.GameObject);
        }
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        if (ended)
        {
            return;
        }

        NumberCulture.Apply(Context);
        Time.Advance(realDeltaSeconds);
        Guarded(inputStep);
        Keys.DispatchFrame();
        RunStarts();
        Guarded(schedulerStep);
        RunUpdates();
        Guarded(tweenStep);
        Guarded(particleStep);
        Guarded(contactStep);
        Guarded(effectStep);
        EndOfFrame();
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Only shown components wait here. One pass, which also starts what a start work shows.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.IsDestroyed || c.State != LifeState.Created)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Hidden again before its first frame: it waits for its next showing.
                c.StartPending = false;
                continue;
            }

            c.State = LifeState.Running;
            Guard(c, static x => x.RunStart());
        }

        pendingStarts.Clear();
    }

    private void RunUpdates()
    {
        // The pass runs outside any handler, so its loop keeps its values in registers; an update that
        // throws is reported and the pass goes on after it, as if each update had its own handler.
        var i = 0;
        while (i >= 0)
        {
            try
            {
                i = RunUpdatesFrom(i);
            }
            catch (Exception e)
            {
                // The list of all updaters is tidied only at the end of the frame: the place holds.
                var c = updaters[updatingPlace];
                Report(e, c);
                i = NextAfterUpdate(c, updatingEdits, updatingAt);
            }
        }
    }

    // Of the update running: the shown list's edits before it, its place there and in the list of all
    // updaters (numbers only: a reference kept in a field would cost a write barrier per update).
    private int updatingEdits;
    private int updatingAt;
    private int updatingPlace;

    // Updates the shown updaters from this place on; -1 when the pass is done.
    private int RunUpdatesFrom(int from)
    {
        // In the order of the updaters' list: what an update shows later in that order is updated in this
        // frame, what it shows earlier waits for the next, what it hides is not reached.
        var list = shownUpdaters;
        for (var i = from; i < list.Count;)
        {
            var c = list[i];
            if (c.State != LifeState.Running || !c.IsActiveAndEnabled)
            {
                i++;
                continue;
            }

            var edits = shownUpdaterEdits;
            updatingEdits = edits;
            updatingAt = i;
            updatingPlace = c.updatingAt;
            c.RunUpdate();
            i = NextAfterUpdate(c, edits, i);
        }

        return -1;
    }

    // The place to go on from after an update: the next one, or, when the update changed the list, the
    // first shown updater that comes after the one just run.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NextAfterUpdate(Component c, int edits, int at) =>
        edits == shownUpdaterEdits ? at + 1 : FirstShownAfter(c.updatingAt);

    // The place in the shown updaters of the first one that comes after the given place in the updaters' list.
    private int FirstShownAfter(int place)
    {
        var list = shownUpdaters;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].updatingAt <= place)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void ListShown(Component c)
    {
        if (c.updatingAt < 0)
        {
            return;
        }

        var at = FirstShownAfter(c.updatingAt);
        if (at > 0 && shownUpdaters[at - 1] == c)
        {
            return;
        }

        shownUpdaters.Insert(at, c);
        shownUpdaterEdits++;
    }

    private void UnlistShown(Component c)
    {
        if (c.updatingAt < 0)
        {
            return;
        }

        var at = FirstShownAfter(c.updatingAt) - 1;
        if (at >= 0 && shownUpdaters[at] == c)
        {
            shownUpdaters.RemoveAt(at);
            shownUpdaterEdits++;
        }
    }

    // Hides a shown component: it runs its hidden work and leaves the update pass.
    private void Hide(Component c)
    {
        c.shown = false;
        UnlistShown(c);
        Guard(c, static x => x.RunHide());
    }

    private void EndOfFrame()
    {
        // Destruction can cascade (a destroyed work destroys more); run until nothing is left.
        var guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 16)
        {
            if (componentDestroyQueue.Count > 0)
            {
                // Swap the queue with a spare list: destroyed work may queue more for the next round.
                var batch = componentDestroyQueue;
                componentDestroyQueue = spareComponents;
                spareComponents = batch;
                foreach (var c in batch)
                {
                    Guard(c, static x => x.RunDestroyed());
                    c.gameObject?.components.Remove(c);
                    Unlist(c);
                }

                batch.Clear();
            }

            if (destroyQueue.Count > 0)
            {
                var batch = destroyQueue;
                destroyQueue = spareObjects;
                spareObjects = batch;
                foreach (var go in batch)
                {
                    FinishDestroy(go);
                    if (go.Transform.Parent != null)
                    {
                        go.Transform.DetachFromParentRaw();
                    }
                    else
                    {
                        RemoveRoot(go);
                        go.keeper?.TakeBack(go, tidied);
                    }
                }

                batch.Clear();
            }
        }

        // The lists skip destroyed entries as they go; they are tidied once enough have gathered.
        if (destroyedSinceCompact >= CompactAfter || (TidyWanted && destroyedSinceCompact > 0))
        {
            TidyWanted = false;
            destroyedSinceCompact = 0;
            Compact(components, firstGap, updaters: false);
            Compact(updaters, firstUpdaterGap, updaters: true);
            firstGap = int.MaxValue;
            firstUpdaterGap = int.MaxValue;
            tidied++;
        }
    }

    private const int CompactAfter = 256;
    private int destroyedSinceCompact;

    // The lowest places in the two lists of an entry destroyed since the last tidy: the entries before them
    // are all live (the long-lived ones, made with the scene, come first).
    private int firstGap = int.MaxValue;
    private int firstUpdaterGap = int.MaxValue;

    private void NoteGap(Component c)
    {
        firstGap = Math.Min(firstGap, c.listedAt);
        if (c.updatingAt >= 0)
        {
            firstUpdaterGap = Math.Min(firstUpdaterGap, c.updatingAt);
        }
    }

    private static void Compact(List<Component> list, int from, bool updaters)
    {
        // Entries before the first destroyed one stay where they are; a span's stores skip the array's type check.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var keep = Math.Min(from, items.Length);
        for (var i = keep; i < items.Length; i++)
        {
            var c = items[i];
            if (c.State == LifeState.Destroyed)
            {
                continue;
            }

            if (updaters)
            {
                c.updatingAt = keep;
            }
            else
            {
                c.listedAt = keep;
            }

            items[keep++] = c;
        }

        list.RemoveRange(keep, list.Count - keep);
    }

    private void FinishDestroy(GameObject go)
    {
        foreach (var ch in go.Transform.Children)
        {
            FinishDestroy(ch.GameObject);
        }

        foreach (var c in go.components)
        {
            if (c.State == LifeState.Destroyed)
            {
                continue;
            }

            if (c.shown)
            {
                Hide(c);
            }

            if (c.State != LifeState.New)
            {
                Guard(c, static x => x.RunDestroyed());
            }

            Unlist(c);
        }
    }

    private void Unlist(Component c)
    {
        UnlistShown(c);
        c.State = LifeState.Destroyed;
        NoteGap(c);
        Physics.Unregister(c);
        Ui.Unregister(c);
        Particles.Unregister(c);
        Tweens.KillOwnedBy(c);
        destroyedSinceCompact++;
    }

    /// <summary>Ends the scene: every object runs its hidden and destroyed work; the scene stops.</summary>
    public void End()
    {
        if (ended)
        {
            return;
        }

        // Work waiting to be written (a save after a short wait) is done now, while the objects it reads live.
        foreach (var c in components.ToArray())
        {
            if (c is ISceneEnding && !c.IsDestroyed && c.State is LifeState.Created or LifeState.Running)
            {
                Guard(c, static x => ((ISceneEnding)x).SceneEnding());
            }
        }

        foreach (var r in roots.ToArray())
        {
            Destroy(r);
        }

        EndOfFrame();
        Tweens.Clear();
        Scheduler.Clear();
        ended = true;
    }

    // ---- registration and activation ------------------------------------------------------

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    // The first entry that is this object leaves (by reference: a list's own search asks each entry's Equals).
    internal void RemoveRoot(GameObject go)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (ReferenceEquals(roots[i], go))
            {
                roots.RemoveAt(i);
                return;
            }
        }
    }

    private void Register(GameObject go, Transform? parent)
    {
        if (parent != null)
        {
            parent.AttachChildRaw(go.Transform);
        }
        else
        {
            roots.Add(go);
        }

        // A creation step may copy more objects, so the lists come from a small pool.
        var added = registerLists.Count > 0 ? registerLists.Pop() : new List<Component>();
        try
        {
            SetScene(go, added);
            if (building)
            {
                return;
            }

            foreach (var c in added)
            {
                Create(c);
            }

            foreach (var c in added)
            {
                ShowIfActive(c);
            }
        }
        finally
        {
            added.Clear();
            registerLists.Push(added);
        }
    }

    private readonly Stack<List<Component>> registerLists = new();

    private void SetScene(GameObject go, List<Component> added)
    {
        go.Scene = this;
        foreach (var c in go.components)
        {
            Enlist(c);
            added.Add(c);
        }

        foreach (var ch in go.Transform.Children)
        {
            SetScene(ch.GameObject, added);
        }
    }

    private void Enlist(Component c)
    {
        c.listedAt = components.Count;
        components.Add(c);
        if (c.HasUpdate && !(Context.StillLooks && c.OnlyLooks))
        {
            c.updatingAt = updaters.Count;
            updaters.Add(c);
        }
        else
        {
            c.updatingAt = -1;
        }

        Physics.Register(c);
        Ui.Register(c);
        Particles.Register(c);
        if (c is Camera cam && MainCamera == null)
        {
            MainCamera = cam;
        }

        if (c is Light l && l.Kind == LightKind.Directional && Sun == null)
        {
            Sun = l;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        if (building)
        {
            return;
        }

        Create(c);
        ShowIfActive(c);
    }

    private void Create(Component c)
    {
        c.State = LifeState.Created;
        Guard(c, static x => x.RunCreate());
    }

    /// <summary>Runs the shown work; a component not started yet then waits for its first frame.</summary>
    private void Show(Component c)
    {
        c.shown = true;
        ListShown(c);
        if (c.State == LifeState.Created && !c.StartPending)
        {
            c.StartPending = true;
            pendingStarts.Add(c);
        }

        Guard(c, static x => x.RunShow());
    }

    private void ShowIfActive(Component c)
    {
        if (!c.shown && c.State is LifeState.Created or LifeState.Running && c.IsActiveAndEnabled)
        {
            Show(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (building)
        {
            return;
        }

        Walk(go, nowActive);
    }

    private void Walk(GameObject go, bool nowActive)
    {
        // Children that are inactive themselves do not change. Hooks may add components or children:
        // the loops read the lists afresh.
        for (var i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.State is not (LifeState.Created or LifeState.Running) || !c.Enabled)
            {
                continue;
            }

            if (nowActive && !c.shown)
            {
                Show(c);
            }
            else if (!nowActive && c.shown)
            {
                c.shown = false;
                UnlistShown(c);
                Scheduler.StopAll(c);
                Guard(c, static x => x.RunHide());
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                Walk(children[i].GameObject, nowActive);
            }
        }
    }

    internal void OnComponentActiveChanged(Component c, bool nowActive)
    {
        if (nowActive && !c.shown)
        {
            Show(c);
        }
        else if (!nowActive && c.shown)
        {
            Hide(c);
        }
    }

    // ---- faults ---------------------------------------------------------------------------

    /// <summary>Logs an exception thrown by game code with its stack and counts it; the frame goes on.</summary>
    public void Report(Exception e, object? where = null)
    {
        ExceptionCount++;
        Log.Error($"exception in {where ?? "frame"}: {e}");
    }

    private void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Report(e, c);
        }
    }

    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }
}
