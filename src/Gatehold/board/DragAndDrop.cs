using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Board;

/// <summary>Turns the pointer into board actions: pick, drag, move, merge, discard, and the character's shot.</summary>
public sealed class DragAndDrop : Component
{
    private readonly List<RaycastHit> hitBuffer = new();
    private long castFrame = -1;
    private Vector2 castAt;
    private bool mouseState;
    // The picked turret; turrets are kept copies, so one destroyed and handed out again reads as none.
    private ObjectRef pick;
    private GameObject? target2;
    private GameObject? target3;

    public Vector3 ScreenSpace;
    public Vector3 Offset;
    // The merge's turret; turrets are kept copies, so one merged away since reads as none.
    private ObjectRef made;

    public GameObject? NewTurret
    {
        get => made.Object;
        set => made = value;
    }

    public Vector3 DefaultPos;
    public Quaternion DefaultRot = Quaternion.Identity;
    public GameObject? CollectButton;
    public GameObject? SpawnTurretButton;
    public GameObject? DeleteTurretButton;

    /// <summary>A new-level presentation waits for <see cref="EndAnim"/>.</summary>
    public bool PresentationOpen { get; private set; }

    public bool Dragging => mouseState;

    /// <summary>The player holds a turret now: picked and the pointer still down.</summary>
    public bool Holding => mouseState && Target.Exists() && Scene.Input.Held;

    public GameObject? Picked => Target.OrNone();

    private GameObject? Target
    {
        get => pick.Object;
        set => pick = value;
    }

    private IBoardHost GM => GetService<IBoardHost>() ?? throw new InvalidOperationException("the board has no host in the scene");

    private TurretBoard? turrets;

    // The slots and their turrets, kept once found.
    private TurretBoard Turrets => turrets is { IsDestroyed: false } ? turrets : turrets = GetService<TurretBoard>() ?? throw new InvalidOperationException("the board's turrets are not in the scene");


    /// <summary>The last object bearing the tag among every hit under the pointer; <paramref name="hits"/> gets all hits.</summary>
    public GameObject? GetClickedObject(out List<RaycastHit> hits, string tag)
    {
        hits = hitBuffer;
        var cam = Scene.MainCamera;
        if (cam == null)
        {
            hits.Clear();
            return null;
        }

        // The same pointer in the same frame meets the same colliders: cast once, read it for each tag.
        var at = Scene.Input.Position;
        if (castFrame != Time.FrameCount || castAt != at)
        {
            Scene.Physics.RaycastAll(cam.ScreenPointToRay(at), 100f, hits);
            castFrame = Time.FrameCount;
            castAt = at;
        }

        GameObject? found = null;
        foreach (var h in hits)
        {
            if (h.GameObject.CompareTag(tag))
            {
                found = h.GameObject;
            }
        }

        return found;
    }

    // One of each presentation and flight made with the board, not at the first merge in play.
    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        spareOpenings.Push(new PresentationOpening(this));
        spareClosings.Push(new PresentationClosing(this));
        spareFlights.Push(new MergeFlight(this));
    }

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    // Read every frame: the scene's game manager, kept once found.
    private IBoardHost? game;

    protected override void OnUpdate()
    {
        var gm = game is { IsDestroyed: false } ? game : game = GetService<IBoardHost>();
        if (gm == null || !gm.Playing)
        {
            return;
        }

        var input = Scene.Input;
        if (input.PressTakenByUi)
        {
            // The UI took this press: its release belongs to a control, never to the last pick.
            CancelCarry(gm);
            Target = null;
            mouseState = false;
        }

        if (input.Pressed)
        {
            // The pointer takes over from the board cursor: what the cursor carried goes back first.
            CancelCarry(gm);
            if (!Press(gm))
            {
                return;
            }
        }

        if (carrying)
        {
            if (Target.Exists())
            {
                Glide(carryTo);
            }
            else
            {
                carrying = false;
            }
        }
        else if (input.Released)
        {
            Release(gm);
        }
        else if (mouseState && Target.Exists())
        {
            Drag();
        }
    }

    /// <summary>The press step; false when the tutorial gate ends this frame's work.</summary>
    private bool Press(IBoardHost gm)
    {
        if (!gm.Rules.MayTouchBoard)
        {
            return false;
        }

        PickUp(gm, GetClickedObject(out _, "turret"), GetClickedObject(out _, "box"), GetClickedObject(out _, "drop"), missFires: true);
        if (Target != null)
        {
            mouseState = true;
            var cam = Scene.MainCamera!;
            ScreenSpace = cam.WorldToScreenPoint(Target.Transform.Position);
            var under = cam.ScreenToWorldPoint(new Vector3(Scene.Input.Position, ScreenSpace.Z));
            Offset = Target.Transform.Position - under;
        }

        return true;
    }

    /// <summary>A press on the board, from the pointer or the cursor: picks the turret, opens the box, collects the drop;
    /// a pointer's press that picks nothing fires the character.</summary>
    private void PickUp(IBoardHost gm, GameObject? turret, GameObject? box, GameObject? drop, bool missFires)
    {
        Target = turret;
        target2 = box;
        target3 = drop;
        if (Target != null)
        {
            Target.GetComponent<TurretInfo>()!.Fire = false;
            if (gm.Rules.MayUseEverything)
            {
                SpawnTurretButton?.SetActive(false);
                DeleteTurretButton?.SetActive(true);
            }
        }
        else if (missFires)
        {
            gm.SpawnBulletForCharacter();
        }

        if (target2 != null)
        {
            target2.GetComponent<TurretInfo>()?.ChangeBoxToTurret();
        }

        if (target3 != null)
        {
            gm.DropClicked();
        }
    }

    private void Release(IBoardHost gm) => Drop(gm, GetClickedObject(out _, "slot"), GetClickedObject(out _, "trash"));

    // ---- the board cursor's way in: the same press and release as the pointer's, on a slot instead of a ray ----

    private bool carrying;
    private Vector3 carryTo;

    /// <summary>The board cursor carries a turret it picked up.</summary>
    public bool Carrying => carrying && Target.Exists();

    /// <summary>The turret the cursor carries, or none.</summary>
    public GameObject? Carried => carrying ? Target.OrNone() : null;

    /// <summary>The cursor's press on a slot: picks up its turret or opens its box, as a pointer's press there would.
    /// False when nothing happened (the tutorial's gate, an empty or locked slot).</summary>
    public bool CursorPress(GameObject slot, Vector3 hover)
    {
        var gm = game is { IsDestroyed: false } ? game : game = GetService<IBoardHost>();
        if (carrying && !Target.Exists())
        {
            carrying = false;
        }

        if (gm == null || !gm.Playing || carrying || !gm.Rules.MayTouchBoard)
        {
            return false;
        }

        var item = slot.GetComponent<SlotInfo>()?.Item.OrNone();
        if (item == null)
        {
            return false;
        }

        var turret = item.CompareTag("turret") ? item : null;
        var box = item.CompareTag("box") ? item : null;
        if (turret == null && box == null)
        {
            return false;
        }

        mouseState = false;
        PickUp(gm, turret, box, null, missFires: false);
        if (Target != null)
        {
            carrying = true;
            carryTo = hover;
        }

        return true;
    }

    /// <summary>The hero's shot from a key, as a press on the field that misses every turret; false when the board is closed to it.</summary>
    public bool Shoot()
    {
        var gm = game is { IsDestroyed: false } ? game : game = GetService<IBoardHost>();
        if (gm == null || !gm.Playing || !gm.Rules.MayTouchBoard)
        {
            return false;
        }

        if (carrying)
        {
            // A shot while carrying fires without letting go.
            gm.SpawnBulletForCharacter();
            return true;
        }

        PickUp(gm, null, null, null, missFires: true);
        return true;
    }

    /// <summary>Where the carried turret glides to (above the cursor).</summary>
    public void CarryTo(Vector3 hover) => carryTo = hover;

    /// <summary>The cursor's drop of what it carries on a slot or on the trash, as a pointer's release there would.</summary>
    public void CursorDrop(GameObject? slot, GameObject? trash)
    {
        var gm = game is { IsDestroyed: false } ? game : game = GetService<IBoardHost>();
        if (gm == null || !carrying)
        {
            return;
        }

        carrying = false;
        Drop(gm, slot, trash);
    }

    /// <summary>The carried turret goes back to its own slot (Esc), as a release over its own slot would.</summary>
    public void CursorCancel()
    {
        var gm = game is { IsDestroyed: false } ? game : game = GetService<IBoardHost>();
        if (gm != null)
        {
            CancelCarry(gm);
        }
    }

    private void CancelCarry(IBoardHost gm)
    {
        if (!carrying)
        {
            return;
        }

        carrying = false;
        Drop(gm, Target.OrNone()?.GetComponent<TurretInfo>()?.Slot, null);
    }

    /// <summary>The release: a merge with an equal turret on the slot, a move to it when empty, the trash, or back home.</summary>
    private void Drop(IBoardHost gm, GameObject? slot, GameObject? trash)
    {
        target2 = slot;
        target3 = trash;
        var t = Target.OrNone();
        var merged = false;
        if (t != null)
        {
            var info = t.GetComponent<TurretInfo>()!;
            var s = target2?.GetComponent<SlotInfo>();
            if (s != null && s.Item.Exists())
            {
                var other = s.Item.GetComponent<TurretInfo>()!;
                if (other.Level == info.Level && target2 != info.Slot && !other.BoxActive && info.Level != Turrets.Turrets.Length && !s.ProcessAnim)
                {
                    MergeAnim(s.Item, t);
                    merged = true;
                }
                else
                {
                    ReturnToSlot(info);
                }
            }
            else if (s != null)
            {
                if (s.IsLock || !gm.Rules.MayMoveToSlot)
                {
                    ReturnToSlot(info);
                }
                else
                {
                    var former = info.Slot?.GetComponent<SlotInfo>();
                    if (former != null)
                    {
                        former.Item = null;
                    }

                    var p = target2!.Transform.Position;
                    t.Transform.Position = new Vector3(p.X, p.Y + 0.1f, p.Z);
                    info.Fire = s.ActiveSlot;
                    s.Item = t;
                    info.Slot = target2;
                    Target = null;
                    gm.Rules.Moved(target2);
                }
            }
            else
            {
                ReturnToSlot(info);
            }
        }

        var picked = Target.OrNone();
        if (gm.Rules.MayUseEverything && target3 != null && picked != null && !merged)
        {
            Destroy(picked);
        }

        if (gm.Rules.MayUseEverything)
        {
            SpawnTurretButton?.SetActive(true);
            DeleteTurretButton?.SetActive(false);
        }

        Turrets.SaveAllTurrets();
        mouseState = false;

        // The pick ends with its release; the next release acts only on the next press's pick.
        Target = null;
    }

    private static void ReturnToSlot(TurretInfo info)
    {
        var slot = info.Slot;
        if (slot == null)
        {
            return;
        }

        var p = slot.Transform.Position;
        info.Transform.Position = new Vector3(p.X, p.Y + 0.1f, p.Z);
        info.Fire = slot.GetComponent<SlotInfo>()?.ActiveSlot ?? false;
    }

    private void Drag()
    {
        var cam = Scene.MainCamera!;
        ScreenSpace = cam.WorldToScreenPoint(Target!.Transform.Position);
        Glide(cam.ScreenToWorldPoint(new Vector3(Scene.Input.Position, ScreenSpace.Z)) + Offset);
    }

    // The picked turret follows the point at a fixed height.
    private void Glide(Vector3 p)
    {
        var t = Target!.Transform;
        var k = MathF.Min(1f, 30f * Time.DeltaTime);
        t.Position = Vector3.Lerp(t.Position, new Vector3(p.X, 1f, p.Z), k);
    }

    // ---- merging ------------------------------------------------------------------------------

    /// <summary>Makes the merged turret in the slot dropped on, then presents it.</summary>
    public void MergeAnim(GameObject turret1, GameObject turret2)
    {
        var gm = GM;
        gm.Rules.Merged();

        var slotObj = target2!;
        var s = slotObj.GetComponent<SlotInfo>()!;
        s.ProcessAnim = true;
        var info2 = turret2.GetComponent<TurretInfo>()!;
        var level = info2.Level;
        NewTurret = Turrets.SpawnTurretObj(Turrets.Turrets[level], slotObj, false);
        if (NewTurret == null)
        {
            s.ProcessAnim = false;
            return;
        }

        NewTurret.SetActive(false);
        var former = info2.Slot?.GetComponent<SlotInfo>();
        if (former != null)
        {
            former.Item = null;
        }

        turret1.Tag = "selectedTurret";
        turret2.Tag = "selectedTurret";
        var newInfo = NewTurret.GetComponent<TurretInfo>()!;
        newInfo.Fire = s.ActiveSlot;
        DefaultPos = turret1.Transform.Position;
        DefaultRot = turret1.Transform.Rotation;
        var prefs = GetService<PlayerPreferences>()!;
        if (prefs.GetMaxTurretLevel() < newInfo.Level)
        {
            NewLevelPresentation(gm, turret1, turret2, NewTurret, newInfo);
        }
        else
        {
            OrdinaryMerge(turret1, turret2, NewTurret, s);
        }
    }

    private void NewLevelPresentation(IBoardHost gm, GameObject turret1, GameObject turret2, GameObject made, TurretInfo madeInfo)
    {
        // The level, the board with the merged turret and the prize owed, in one write: a kill from here on
        // pays the prize at the next start.
        Turrets.SaveNewLevel(madeInfo.Level);
        this.Sound(Sfx.NewLevel);
        gm.Hold(PauseReason.Presentation);
        CollectButton?.SetActive(false);
        gm.ShowNewLevelPanel();
        // The new turret is shown alone: no parachute, and no badge of the board's turrets over it.
        madeInfo.Enabled = false;
        turret2.Transform.Position = turret1.Transform.Position;
        BoardBadges(false);
        turret1.GetComponent<TurretInfo>()?.HideOrShowLevel(false);
        turret2.GetComponent<TurretInfo>()?.HideOrShowLevel(false);
        madeInfo.HideOrShowLevel(false);
        var cam = Scene.MainCamera!;
        var frontCam = cam.Transform.Position + (cam.Forward * 4f);
        var opening = spareOpenings.Count > 0 ? spareOpenings.Pop() : new PresentationOpening(this);
        opening.Start(turret1, turret2, made, frontCam);
    }

    /// <summary>Shows or hides the level badges of the turrets on the board (the show's turret aside).</summary>
    private void BoardBadges(bool shown)
    {
        foreach (var group in (ReadOnlySpan<GameObject[]>)[Turrets.Slots, Turrets.ActiveSlots])
        {
            foreach (var slot in group)
            {
                slot.GetComponent<SlotInfo>()?.Item.OrNone()?.GetComponent<TurretInfo>()?.HideOrShowLevel(shown);
            }
        }
    }

    // New-level presentations' openings and closings that have ended, for the next new level (no closures).
    private readonly Stack<PresentationOpening> spareOpenings = new(2);
    private readonly Stack<PresentationClosing> spareClosings = new(2);

    /// <summary>
    /// A new level's opening: the two turrets fly before the camera and part, meet, and the new turret turns
    /// there until the collect. Kept and reused once it has ended (one killed on the way is simply not reused).
    /// </summary>
    private sealed class PresentationOpening
    {
        private readonly DragAndDrop owner;
        private readonly Action parted;
        private readonly Action met;
        private GameObject? turret1;
        private GameObject? turret2;
        private GameObject? made;
        private Vector3 frontCam;

        // Turrets are kept copies: the opening destroys the two only in the life they were merged in.
        private ObjectRef merged1;
        private ObjectRef merged2;

        public PresentationOpening(DragAndDrop owner)
        {
            this.owner = owner;
            parted = Parted;
            met = Met;
        }

        public void Start(GameObject one, GameObject two, GameObject result, Vector3 front)
        {
            (turret1, turret2, made, frontCam) = (one, two, result, front);
            (merged1, merged2) = (one, two);
            one.Transform.TweenMove(front + new Vector3(0.4f, 0.2f, 0f), 1f).SetEase(Ease.OutBack).SetRealTime();
            two.Transform.TweenMove(front + new Vector3(-0.4f, 0.2f, 0f), 1f).SetEase(Ease.OutBack).SetRealTime().OnComplete(parted);
        }

        private void Parted()
        {
            turret1!.Transform.TweenMove(frontCam, 0.2f).SetEase(Ease.InBack).SetDelay(0.1f).SetRealTime();
            turret2!.Transform.TweenMove(frontCam, 0.2f).SetEase(Ease.InBack).SetDelay(0.1f).SetRealTime().OnComplete(met);
        }

        private void Met()
        {
            var result = made!;
            result.SetActive(true);
            owner.DestroyLife(merged1);
            owner.DestroyLife(merged2);
            result.Transform.Position = frontCam;
            result.Transform.TweenRotate(new Vector3(0f, 90f, 0f), 1f).SetLoops(-1, LoopType.Incremental).SetRealTime();
            owner.CollectButton?.SetActive(true);
            owner.PresentationOpen = true;
            (turret1, turret2, made) = (null, null, null);
            (merged1, merged2) = (default, default);
            owner.spareOpenings.Push(this);
        }
    }

    /// <summary>
    /// A new level's closing: the turret flies back to its slot and turns back, then play resumes. Kept and
    /// reused once both have ended (one killed on the way is simply not reused).
    /// </summary>
    private sealed class PresentationClosing
    {
        private readonly DragAndDrop owner;
        private readonly Action landed;
        private readonly Action turned;
        private IBoardHost? gm;
        private GameObject? made;
        private Quaternion rot;
        private int ended;

        public PresentationClosing(DragAndDrop owner)
        {
            this.owner = owner;
            landed = Landed;
            turned = Turned;
        }

        public void Start(IBoardHost manager, GameObject result, Vector3 home, Quaternion rotation)
        {
            (gm, made, rot, ended) = (manager, result, rotation, 0);
            result.Transform.TweenMove(home, 1f).SetEase(Ease.OutSine).SetRealTime().OnComplete(landed);
            result.Transform.TweenRotate(Euler.ToEuler(rotation), 1f).SetEase(Ease.OutSine).SetRealTime().OnComplete(turned);
        }

        private void Landed()
        {
            var result = made!;
            result.Transform.Rotation = rot;
            var info = result.GetComponent<TurretInfo>()!;
            info.Enabled = true;
            owner.BoardBadges(true);
            info.HideOrShowLevel(true);
            gm!.Release(PauseReason.Presentation);
            gm.NewLevelShown();
            Ended();
        }

        private void Turned()
        {
            if (!gm!.Rules.Done)
            {
                gm.Rules.Presented();
                gm.Rules.MergedTurret = made;
            }

            Ended();
        }

        private void Ended()
        {
            if (++ended == 2)
            {
                (gm, made) = (null, null);
                owner.spareClosings.Push(this);
            }
        }
    }

    private void OrdinaryMerge(GameObject turret1, GameObject turret2, GameObject made, SlotInfo s)
    {
        var flight = spareFlights.Count > 0 ? spareFlights.Pop() : new MergeFlight(this);
        flight.Start(turret1, turret2, made, s, DefaultPos);
    }

    // Ordinary merges' flights that have ended, for the next merge (a merge makes no closures).
    private readonly Stack<MergeFlight> spareFlights = new(4);

    /// <summary>
    /// One ordinary merge: the two turrets part a little, meet at the slot, and the merged turret appears.
    /// Kept and reused once it has ended (one killed on the way is simply not reused).
    /// </summary>
    private sealed class MergeFlight
    {
        private readonly DragAndDrop owner;
        private readonly Action meet;
        private readonly Action done;
        private GameObject? turret1;
        private GameObject? turret2;
        private GameObject? made;
        private SlotInfo? slot;
        private Vector3 home;

        // Turrets are kept copies: the flight destroys the two only in the life they were merged in.
        private ObjectRef merged1;
        private ObjectRef merged2;

        public MergeFlight(DragAndDrop owner)
        {
            this.owner = owner;
            meet = Meet;
            done = Done;
        }

        public void Start(GameObject one, GameObject two, GameObject result, SlotInfo s, Vector3 at)
        {
            (turret1, turret2, made, slot, home) = (one, two, result, s, at);
            (merged1, merged2) = (one, two);
            two.Transform.Position = at;
            one.Transform.TweenMove(at + new Vector3(0.4f, 0.2f, 0f), 0.35f).SetEase(Ease.InCubic);
            two.Transform.TweenMove(at + new Vector3(-0.4f, 0.2f, 0f), 0.35f).SetEase(Ease.InCubic).OnComplete(meet);
        }

        private void Meet()
        {
            turret1!.Transform.TweenMove(home, 0.15f).SetEase(Ease.OutCubic);
            turret2!.Transform.TweenMove(home, 0.15f).SetEase(Ease.OutCubic).OnComplete(done);
        }

        private void Done()
        {
            made!.SetActive(true);
            var cam = owner.Scene.MainCamera;
            if (cam != null)
            {
                var sp = cam.WorldToScreenPoint(made.Transform.Position);
                owner.Scene.PostEffects.Shock(new Vector2(sp.X / cam.PixelWidth, sp.Y / cam.PixelHeight), 0.3f, 0.3f);
            }

            owner.Sound(Sfx.Merge);

            owner.DestroyLife(merged1);
            owner.DestroyLife(merged2);
            slot!.ProcessAnim = false;
            (turret1, turret2, made, slot) = (null, null, null, null);
            (merged1, merged2) = (default, default);
            owner.spareFlights.Push(this);
        }
    }

    private void DestroyLife(ObjectRef turret)
    {
        if (turret.Object is { } t)
        {
            Destroy(t);
        }
    }

    /// <summary>Closes the new-level presentation: the turret flies back to its slot, then play resumes.</summary>
    public void EndAnim()
    {
        var gm = GM;
        PresentationOpen = false;
        var s = target2?.GetComponent<SlotInfo>();
        if (s != null)
        {
            s.ProcessAnim = false;
        }

        var made = NewTurret.OrNone();
        if (made == null)
        {
            gm.ShowBoard();
            gm.Release(PauseReason.Presentation);
            return;
        }

        Scene.Tweens.KillAll(made.Transform);
        gm.ShowBoard();
        var closing = spareClosings.Count > 0 ? spareClosings.Pop() : new PresentationClosing(this);
        closing.Start(gm, made, DefaultPos, DefaultRot);
    }
}
