namespace Gatehold.Platform;

/// <summary>Takes back the objects it handed out once the scene has let them go (see <see cref="Pool{T}"/>).</summary>
internal interface IObjectKeeper
{
    void TakeBack(GameObject root, int tidyCount);
}

/// <summary>A pool the factories can hand objects out of without knowing its kind.</summary>
internal interface IObjectPool
{
    GameObject TakeObject();

    void Prepare(int count);
}

/// <summary>
/// Objects of one kind that come and go many times a minute (a shot, a floating number, a zombie, a turret),
/// built by a factory and kept when destroyed. An object handed out again is reset first: every object of its
/// tree gets back its name, tag, active flag and local placement as built, every component its enabled flag, and
/// each component sets back what its last life changed (<see cref="Component.OnReused"/>); the pool's own reset
/// then runs. It enters the scene as a new object does (creation, shown work, first-frame work in the next
/// frame), and starts a new life (<see cref="GameObject.Generation"/>), so an <see cref="ObjectRef"/> kept from its
/// last life reads as none. A destroyed object waits until the scene has tidied its lists once, so no list holds
/// it twice; one whose tree the game changed (a part added or taken away) is let go.
/// </summary>
public sealed class Pool<T> : IObjectKeeper, IObjectPool
    where T : Component
{
    // Objects ready ahead of need: several shots can be fired in one frame.
    private const int ReadyReserve = 4;

    private readonly Scene scene;
    private readonly Func<T> build;
    private readonly Action<T>? reset;
    private readonly Queue<Kept> free = new();

    /// <param name="scene">The scene the objects live in.</param>
    /// <param name="build">The factory: a new tree outside every scene, with <typeparamref name="T"/> on its root.</param>
    /// <param name="reset">Run on each object handed out, fresh or kept, before it enters the scene.</param>
    public Pool(Scene scene, Func<T> build, Action<T>? reset = null)
    {
        this.scene = scene;
        this.build = build;
        this.reset = reset;
    }

    /// <summary>Objects built (not handed out again), for the figures and tests.</summary>
    public int Made { get; private set; }

    public int Reused { get; private set; }

    /// <summary>Kept objects waiting to be handed out.</summary>
    public int Waiting => free.Count;

    /// <summary>An object placed at the scene's root at this position and rotation.</summary>
    public T Take(Vector3 position, Quaternion rotation)
    {
        var item = Get();
        scene.Add(item.GameObject, position, rotation);
        return item;
    }

    /// <summary>An object ready to enter the scene (see <see cref="Scene.Add"/>): a kept one reset, or a new one.</summary>
    public T Get()
    {
        Kept? kept = null;
        if (free.Count > 0 && free.Peek().ReleasedAt < scene.TidyCount)
        {
            kept = free.Dequeue();
            kept.Reset();
            Reused++;
            scene.Pools.Reused++;
        }

        kept ??= New();
        if (free.Count > 0 && ReadyCount() < ReadyReserve)
        {
            scene.TidyWanted = true;
        }

        reset?.Invoke(kept.Item);
        return kept.Item;
    }

    GameObject IObjectPool.TakeObject() => Get().GameObject;

    /// <summary>Builds objects ahead of need until <paramref name="count"/> wait, and room in the scene's lists for
    /// all of them to be in play at once, so that play neither builds nor grows a list.</summary>
    public void Prepare(int count)
    {
        var made = 0;
        var parts = 0;
        var colliders = 0;
        while (free.Count < count)
        {
            var kept = New();
            kept.ReleasedAt = scene.TidyCount - 1;
            free.Enqueue(kept);
            if (made++ == 0)
            {
                (parts, colliders) = kept.LearnTypes();
            }
        }

        if (made > 0)
        {
            scene.MakeRoomFor(made, made * parts, made * colliders);
        }
    }

    void IObjectKeeper.TakeBack(GameObject root, int tidyCount)
    {
        if (root.keeper is not Kept kept || !ReferenceEquals(kept.Pool, this))
        {
            return;
        }

        if (!kept.SameShape())
        {
            // The game added or removed something: this object is no longer what the factory builds; let it go.
            root.keeper = null;
            return;
        }

        kept.ReleasedAt = tidyCount;
        free.Enqueue(kept);
    }

    private Kept New()
    {
        var item = build();
        var kept = new Kept(this, item);
        item.GameObject.keeper = kept;
        Made++;
        scene.Pools.Made++;
        return kept;
    }

    private int ReadyCount()
    {
        var n = 0;
        foreach (var kept in free)
        {
            if (kept.ReleasedAt >= scene.TidyCount || ++n >= ReadyReserve)
            {
                break;
            }
        }

        return n;
    }

    /// <summary>One object of the pool with what its tree was built with.</summary>
    private sealed class Kept : IObjectKeeper
    {
        private readonly List<Node> nodes = new();
        private readonly List<(Component Part, bool Enabled)> parts = new();

        public Kept(Pool<T> pool, T item)
        {
            Pool = pool;
            Item = item;
            Note(item.GameObject);
            foreach (var (part, _) in parts)
            {
                part.RunPooled();
            }
        }

        public Pool<T> Pool { get; }

        public T Item { get; }

        public int ReleasedAt { get; set; }

        public void TakeBack(GameObject root, int tidyCount) => ((IObjectKeeper)Pool).TakeBack(root, tidyCount);

        private void Note(GameObject go)
        {
            var t = go.Transform;
            nodes.Add(new Node(go, go.Name, go.Tag, go.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
            foreach (var c in go.components)
            {
                parts.Add((c, c.Enabled));
            }

            foreach (var ch in t.Children)
            {
                Note(ch.GameObject);
            }
        }

        /// <summary>Has what the scene asks of each component type once (whether it updates, whether only its
        /// looks) learnt now, as an object built ahead of need may first enter the scene during play. Returns the
        /// number of components and of colliders.</summary>
        public (int Parts, int Colliders) LearnTypes()
        {
            var colliders = 0;
            foreach (var (part, _) in parts)
            {
                _ = part.HasUpdate;
                _ = part.OnlyLooks;
                colliders += part is Collider ? 1 : 0;
            }

            return (parts.Count, colliders);
        }

        /// <summary>Still the tree the factory built: the same objects holding the same components.</summary>
        public bool SameShape()
        {
            int node = 0, part = 0;
            return Walk(Item.GameObject, ref node, ref part) && node == nodes.Count && part == parts.Count;
        }

        private bool Walk(GameObject go, ref int node, ref int part)
        {
            if (node >= nodes.Count || !ReferenceEquals(nodes[node].Object, go))
            {
                return false;
            }

            node++;
            foreach (var c in go.components)
            {
                if (part >= parts.Count || !ReferenceEquals(parts[part].Part, c))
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

        /// <summary>Sets the tree back to what the factory built, out of any scene.</summary>
        public void Reset()
        {
            foreach (var n in nodes)
            {
                var go = n.Object;
                go.Scene = null;
                go.IsDestroyed = false;
                go.Generation++;
                go.Name = n.Name;
                go.Tag = n.Tag;
                go.SetActive(n.Active);
                var t = go.Transform;
                t.LocalPosition = n.Position;
                t.LocalRotation = n.Rotation;
                t.LocalScale = n.Scale;
            }

            foreach (var (part, enabled) in parts)
            {
                part.Enabled = enabled;
                part.State = LifeState.New;
                part.shown = false;
                part.StartPending = false;
                part.RunReused();
            }
        }
    }

    private readonly record struct Node(GameObject Object, string Name, string Tag, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);
}

/// <summary>Objects the pools of a scene built and handed out again.</summary>
internal sealed class PoolFigures
{
    public int Made { get; set; }

    public int Reused { get; set; }
}
