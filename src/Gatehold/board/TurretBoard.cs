using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Board;

/// <summary>
/// The board's turrets: the slots and what stands on them, putting a turret on a slot (by parachute or at
/// once), the stocks of kept copies, the saved board and the locked slots. What may be bought and when is the
/// day's flow's; this is where a turret lands and how the board is kept.
/// </summary>
public sealed class TurretBoard : Component, ISceneEnding
{
    /// <summary>The turrets of every level; index i is level i + 1.</summary>
    public TurretStock Turrets = TurretStock.None;

    /// <summary>Storage slots, in the saved board's order.</summary>
    public GameObject[] Slots = [];

    /// <summary>Front (firing) slots.</summary>
    public GameObject[] ActiveSlots = [];

    /// <summary>The name of the parachute's factory.</summary>
    public string? Parachute;

    private PlayerPreferences? prefs;

    private PlayerPreferences Prefs => prefs is { IsDestroyed: false } ? prefs : prefs = GetService<PlayerPreferences>() ?? throw new InvalidOperationException("PlayerPreferences is not in the scene.");

    // The board is kept from the end of the first run's tutorial on.
    private bool TutorialDone => GetService<IBoardHost>()?.Rules.Done ?? true;

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    /// <summary>The slot's half of the slot-turret relation.</summary>
    public static SlotInfo Info(GameObject slot) => slot.GetComponent<SlotInfo>()!;

    /// <summary>Places a turret of that kind on the slot (a random free storage slot when none is given).</summary>
    public GameObject? SpawnTurretObj(TurretKind turret, GameObject? slot, bool parachuteBool)
    {
        var chosen = false;
        if (slot == null)
        {
            slot = GetNullSlot();
            chosen = true;
        }

        if (slot == null)
        {
            Log.Info("Slots is full");
            return null;
        }

        var p = slot.Transform.Position;
        var target = new Vector3(p.X, p.Y + 0.1f, p.Z);
        var info = Turrets.Get(turret.Level);
        var copy = Scene.Add(info.GameObject, Vector3.Zero, Quaternion.Identity);
        GameObject? chute = null;
        if (parachuteBool && Parachute != null)
        {
            copy.Transform.Position = new Vector3(target.X, target.Y + 2.5f, target.Z);
            chute = TakeParachute(Parachute, copy.Transform);
        }
        else
        {
            copy.Transform.Position = target;
        }

        Info(slot).Item = copy;
        info.Slot = slot;
        if (chosen)
        {
            info.BoxActive = true;
        }

        if (parachuteBool)
        {
            LandOnSlot(copy, target, chute);
        }

        return copy;
    }

    // Landings in flight and landed ones kept for the next drop: a drop's end is a kept object with its
    // call made once, not a closure per drop.
    private readonly Stack<Landing> spareLandings = new(8);

    private void LandOnSlot(GameObject copy, Vector3 target, GameObject? chute)
    {
        var landing = spareLandings.Count > 0 ? spareLandings.Pop() : new Landing(this);
        landing.Chute = chute;
        copy.Transform.TweenMove(target, 1f).SetEase(Ease.OutSine).OnComplete(landing.Done);
    }

    private sealed class Landing
    {
        private readonly TurretBoard owner;

        public Landing(TurretBoard owner)
        {
            this.owner = owner;
            Done = Land;
        }

        public Action Done { get; }

        public GameObject? Chute { get; set; }

        private void Land()
        {
            var chute = Chute;
            Chute = null;
            owner.spareLandings.Push(this);
            owner.Sound(Sfx.Drop);
            if (chute.Exists())
            {
                owner.PutAwayParachute(chute);
            }

            // What lands is the player's from now on: a free box nobody has tapped yet survives a restart.
            if (owner.TutorialDone)
            {
                owner.SaveBoard();
            }
        }
    }

    // Parachutes that have landed (a bought, free or dropped turret's), hidden at the scene's root until
    // the next one: a drop a few seconds apart would otherwise make a new one every time. They only show a
    // landing; nothing else finds them.
    private readonly List<GameObject> spareParachutes = new(8);

    // Landings and parachutes made with the scene: several turrets may be landing at once (bought ones, a free one).
    private const int LandingsMadeAhead = 4;

    /// <summary>The landings and parachutes of the drops to come, made with the scene.</summary>
    public void PrepareLandings()
    {
        for (var i = spareLandings.Count; i < LandingsMadeAhead; i++)
        {
            spareLandings.Push(new Landing(this));
        }

        if (Parachute == null)
        {
            return;
        }

        for (var i = spareParachutes.Count; i < LandingsMadeAhead; i++)
        {
            PutAwayParachute(Scene.Factories.Make(Parachute)!);
        }
    }

    /// <summary>A parachute under the turret, placed as its factory builds it: a kept one, or a new one.</summary>
    private GameObject TakeParachute(string factory, Transform under)
    {
        for (var i = spareParachutes.Count - 1; i >= 0; i--)
        {
            var kept = spareParachutes[i];
            spareParachutes.RemoveAt(i);
            if (!kept.Exists())
            {
                continue;
            }

            kept.Transform.SetParent(under, worldPositionStays: false);
            var t = kept.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            kept.SetActive(true);
            return kept;
        }

        var chute = Scene.Factories.Make(factory, under)!;
        chute.Transform.LocalPosition = Vector3.Zero;
        return chute;
    }

    public void PutAwayParachute(GameObject chute)
    {
        chute.SetActive(false);
        chute.Transform.SetParent(null, worldPositionStays: false);
        spareParachutes.Add(chute);
    }

    /// <summary>Whether a storage slot is free (without drawing a random one).</summary>
    public bool HasFreeStorageSlot()
    {
        foreach (var s in Slots)
        {
            if (IsFree(s))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A free storage slot: the random pick when free, else the free one with the highest index.</summary>
    public GameObject? GetNullSlot()
    {
        if (Slots.Length == 0)
        {
            return null;
        }

        var r = Scene.Random.Range(0, Slots.Length);
        if (IsFree(Slots[r]))
        {
            return Slots[r];
        }

        GameObject? last = null;
        foreach (var s in Slots)
        {
            if (IsFree(s))
            {
                last = s;
            }
        }

        return last;
    }

    private static bool IsFree(GameObject slot)
    {
        var info = Info(slot);
        return !info.Item.Exists() && !info.IsLock;
    }

    /// <summary>Restores the board from the saved record, or with none only refreshes the locks.</summary>
    public void AssignTurrets(TurretData? data)
    {
        PrepareStocks();
        if (data == null)
        {
            foreach (var s in Slots)
            {
                RefreshLock(Info(s), Info(s).IsLock);
            }

            foreach (var s in ActiveSlots)
            {
                RefreshLock(Info(s), Info(s).IsLock);
            }

            return;
        }

        // One entry per slot, each fitting this board; the rest are skipped with one line.
        data = SavedBoard.Usable(data, Slots.Length, ActiveSlots.Length, Turrets.Length, Log);
        if (data.Slotses != null)
        {
            foreach (var e in data.Slotses)
            {
                Restore(Slots, e.SlotId, e.TurretId, e.IsLock, front: false);
            }
        }

        if (data.ActiveSlotses != null)
        {
            foreach (var e in data.ActiveSlotses)
            {
                Restore(ActiveSlots, e.SlotId, e.TurretId, e.IsLock, front: true);
            }
        }
    }

    // Copies of a turret level come back as copies of any other level built alike (the levels with an aiming rig,
    // and those without: two stocks). Each stock is made once, with the board, large enough for every slot to
    // hold a turret of its build with some waiting for the scene's tidy, so play never makes another. Zombies, shots,
    // hit numbers and the one-shot effects get theirs too, a few more than a busy fight has about at once.
    private const int SpareTurretCopies = 4;
    private const int ShotCopies = 16;
    private const int HitNumberCopies = 16;
    private const int CoinBurstCopies = 4;
    private const int BigEffectCopies = 2;
    private const int ZombieCopies = 3;
    private bool stocksMade;

    private void PrepareStocks()
    {
        if (stocksMade)
        {
            return;
        }

        stocksMade = true;
        Turrets.Prepare(Slots.Length + ActiveSlots.Length + SpareTurretCopies);

        // Three of a kind of zombie can be about at once (two dying while the next comes).
        foreach (var kind in GetService<Waves>()?.Zombies ?? [])
        {
            Scene.Factories.Prepare(kind, ZombieCopies);
        }

        Scene.Factories.Prepare(Kit.FactoryNames.Bullet, ShotCopies);
        Scene.Factories.Prepare(Kit.FactoryNames.HitText, HitNumberCopies);
        var effects = GetService<AnimationManager>()?.Anims;
        Prepare(Effect(effects, AnimationManager.AnimType.Coin), CoinBurstCopies);
        Prepare(Effect(effects, AnimationManager.AnimType.LevelUp), BigEffectCopies);
        Prepare(Effect(effects, AnimationManager.AnimType.Boss), BigEffectCopies);

        void Prepare(string? factory, int n)
        {
            if (factory != null)
            {
                Scene.Factories.Prepare(factory, n);
            }
        }

        static string? Effect(string?[]? all, AnimationManager.AnimType kind) =>
            all != null && (int)kind < all.Length ? all[(int)kind] : null;
    }

    private void Restore(GameObject[] group, int slotId, int turretId, bool isLock, bool front)
    {
        if (slotId < 0 || slotId >= group.Length || turretId < -1 || turretId >= Turrets.Length)
        {
            Log.Warning($"saved board: skipped the entry slot {slotId} turret {turretId} of the {(front ? "front" : "storage")} slots, which does not fit this board");
            return;
        }

        var s = Info(group[slotId]);
        if (turretId == -1)
        {
            RefreshLock(s, isLock);
            return;
        }

        var placed = SpawnTurretObj(Turrets[turretId], group[slotId], false);
        s.IsLock = false;
        if (front && placed != null)
        {
            placed.GetComponent<TurretInfo>()!.Fire = true;
        }
    }

    private static void RefreshLock(SlotInfo s, bool locked)
    {
        if (locked)
        {
            s.ShowLock();
        }
        else
        {
            s.DeleteLock();
        }
    }

    /// <summary>Saves the board half a second of game time from now, once the tutorial is finished.</summary>
    public void SaveAllTurrets()
    {
        if (TutorialDone)
        {
            // On the scheduler's reused routines: a tap on the board starts one, so it must allocate nothing.
            boardSavePending = true;
            Scene.Scheduler.After(this, 0.5f, saveBoardCall);
        }
    }

    // A change of the board waits for its save: the game ending first writes it at once (a turret just
    // bought is paid for already).
    private bool boardSavePending;

    void ISceneEnding.SceneEnding()
    {
        if (boardSavePending)
        {
            SaveBoard();
        }
    }

    /// <summary>Writes the board unless it is just as it was last saved.</summary>
    private void SaveBoard()
    {
        boardSavePending = false;

        // A board just as it was last saved gives the same text: nothing to write.
        var signature = BoardSignature();
        if (signature == savedSignature)
        {
            return;
        }

        Prefs.SaveBoard(WriteBoard());
        savedSignature = signature;
    }

    /// <summary>
    /// A merge made a new highest level: the level, the board as it stands (the merged turret in its slot) and the
    /// level's prize owed, in one write (<see cref="PlayerPreferences.SaveNewLevel"/>). In the tutorial the
    /// board is not saved, as ever.
    /// </summary>
    public void SaveNewLevel(int level)
    {
        var prefs = Prefs;
        ReadOnlyMemory<byte>? board = null;
        if (TutorialDone)
        {
            WriteBoard();
            board = boardWriter.Written;
            savedSignature = BoardSignature();
        }

        prefs.SaveNewLevel(level, board, prefs.GetPriceByTurretLevel(level));
    }

    /// <summary>The board's text as UTF-8, valid until the next write.</summary>
    private ReadOnlySpan<byte> WriteBoard()
    {
        // Written slot by slot into a kept buffer: the same text as the records of ReadAllSlots/ReadAllActiveSlots.
        var w = boardWriter;
        w.Begin();
        for (var i = 0; i < Slots.Length; i++)
        {
            var (turretId, locked) = Snapshot(Slots[i]);
            w.Slot(i, turretId, locked);
        }

        w.StartActiveSlots();
        for (var i = 0; i < ActiveSlots.Length; i++)
        {
            var (turretId, locked) = Snapshot(ActiveSlots[i]);
            w.Slot(i, turretId, locked);
        }

        return w.End();
    }

    private readonly BoardSaveWriter boardWriter = new();
    private long savedSignature = -1;

    /// <summary>A fingerprint of what a save would write: each slot's turret level or lock, in order.</summary>
    private long BoardSignature()
    {
        var h = 17L;
        foreach (var group in (ReadOnlySpan<GameObject[]>)[Slots, ActiveSlots])
        {
            foreach (var s in group)
            {
                var (turretId, locked) = Snapshot(s);
                h = unchecked((h * 1_000_003L) + (turretId * 2L) + (locked ? 1L : 0L) + 3L);
            }

            h = unchecked(h * 31L);
        }

        return h;
    }

    private static (int TurretId, bool Locked) Snapshot(GameObject slot)
    {
        var s = Info(slot);
        var t = s.Item.OrNone();
        return t != null ? (t.GetComponent<TurretInfo>()!.Level - 1, false) : (-1, s.IsLock);
    }

    // The board's delayed save, made with the board rather than at its first use in play.
    private readonly Action<Component> saveBoardCall = static b => ((TurretBoard)b).SaveBoard();

    // The locked slots of the row chosen by unlockOne, kept between calls.
    private readonly List<SlotInfo> lockedSlots = new();

    /// <summary>Whether any slot of the board, front or storage, is still locked.</summary>
    public bool HasLockedSlot()
    {
        foreach (var group in (ReadOnlySpan<GameObject[]>)[Slots, ActiveSlots])
        {
            foreach (var s in group)
            {
                if (Info(s).IsLock)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Unlocks one random locked slot of a random group (front or storage) and saves; when the group
    /// drawn has no locked slot left, the other group's.</summary>
    public void UnlockOne()
    {
        var front = Scene.Random.Range(0, 2) == 1;
        var locked = lockedSlots;
        locked.Clear();
        AddLocked(front ? ActiveSlots : Slots, locked);
        if (locked.Count == 0)
        {
            AddLocked(front ? Slots : ActiveSlots, locked);
        }

        if (locked.Count == 0)
        {
            return;
        }

        locked[Scene.Random.Range(0, locked.Count)].DeleteLock();
        SaveAllTurrets();
    }

    private static void AddLocked(GameObject[] group, List<SlotInfo> into)
    {
        foreach (var s in group)
        {
            var info = Info(s);
            if (info.IsLock)
            {
                into.Add(info);
            }
        }
    }
}
