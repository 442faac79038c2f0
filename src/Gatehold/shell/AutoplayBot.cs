using Gatehold.Board;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>
/// Plays the game through the pointer only, as a player would: takes the panels' plain rewards, opens
/// boxes, merges equal turrets, keeps the strongest in the front row, buys when it can pay, and taps
/// the zombie a few times a second. With <see cref="TapOnly"/> it only taps. Call <see cref="Tick"/>
/// before every frame of the host.
/// </summary>
public sealed class AutoplayBot
{
    private const int DragFrames = 6;
    private readonly GameHost host;
    private readonly Dictionary<string, GameObject?> named = new(StringComparer.Ordinal);
    private int wait;
    private int dragFrame = -1;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private int tapsSinceAction;
    private readonly List<TurretInfo> ready = new();

    public AutoplayBot(GameHost host, bool tapOnly = false)
    {
        this.host = host;
        TapOnly = tapOnly;
    }

    public bool TapOnly { get; }

    /// <summary>Frames between two actions; 15 at 60 frames per second is four taps a second.</summary>
    public int ActionPeriod { get; set; } = 15;

    public int Actions { get; private set; }

    public void Tick()
    {
        if (dragFrame >= 0)
        {
            ContinueDrag();
            return;
        }

        if (--wait > 0)
        {
            return;
        }

        wait = ActionPeriod;
        var gm = host.GetService<GameManager>();
        var prefs = host.GetService<PlayerPreferences>();
        if (gm == null || prefs == null)
        {
            return;
        }

        Actions++;
        if (TakePanel(gm))
        {
            return;
        }

        if (!gm.StartGame)
        {
            return;
        }

        // The first run: do what the tutorial's hints ask, as a new player would.
        if (prefs.GetTutorial() != 1)
        {
            FollowTutorial(gm);
            return;
        }

        if (!TapOnly && (TapDrop(gm) || TapControl(Ready(host.GetService<HudView>()?.LevelUpButton)) || TapControl(Ready(host.GetService<HudView>()?.RageButton))))
        {
            return;
        }

        if (!TapOnly && tapsSinceAction >= 2 && BoardAction(gm, prefs))
        {
            tapsSinceAction = 0;
            return;
        }

        tapsSinceAction++;
        TapZombie(gm);
    }

    private bool TakePanel(GameManager gm)
    {
        // An advertisement covers everything: close it once it lets us, a rewarded one once it has paid.
        if (Named(LocalAdvertising.CanvasName) is { } ad && ad.ActiveInHierarchy)
        {
            if (host.Context.GetService<IAdvertising>() is LocalAdvertising { Showing.Kind: AdKind.Rewarded, RewardEarned: false })
            {
                return true;
            }

            return TapControl(Named(LocalAdvertising.CloseButtonName)?.GetComponent<UiButton>());
        }

        // A panel or a tutorial step on top: its ad control when an ad is there to multiply the prize
        // (once per showing of the panel), else its main control, once a player could press it. A panel
        // whose control is not there yet (it appears after an animation) is waited for.
        var panel = Panel.Current(gm);
        if (panel == null)
        {
            adTriedOn = null;
            return false;
        }

        if (!TapOnly && adTriedOn != panel && panel.GetComponentInChildren<AdControl>() is { AdReady: true, Button: { } adButton } && Ready(adButton) != null)
        {
            adTriedOn = panel;
            TapControl(adButton);
            return true;
        }

        TapControl(panel.PressableMainControl);
        return true;
    }

    private Panel? adTriedOn;

    /// <summary>The control when a player could press it now: shown and interactable.</summary>
    private static UiButton? Ready(UiButton? b) => b is { Interactable: true } && b.GameObject.ActiveInHierarchy ? b : null;

    /// <summary>Taps a supply drop in the air where it shows on screen, unless a control lies over it.</summary>
    private bool TapDrop(GameManager gm)
    {
        var drop = gm.Drop == DropState.Flying ? gm.DropItem.OrNone() : null;
        if (drop == null)
        {
            return false;
        }

        var p = host.ScreenPointOf(drop.Transform.Position + new Vector3(0f, 0.4f, 0f));
        var ctx = host.Context;
        if (p.X < 20f || p.Y < 20f || p.X > ctx.ScreenWidth - 20f || p.Y > ctx.ScreenHeight - 20f || host.Scene.Ui.HitTest(p, out _))
        {
            return false;
        }

        host.PointerDown(p);
        host.PointerUp(p);
        return true;
    }

    /// <summary>The scene object of that name, looked up once (again only when it is gone).</summary>
    private GameObject? Named(string name)
    {
        if (!named.TryGetValue(name, out var go) || (go != null && !Present(go)) || (go == null && ++misses % 64 == 0))
        {
            go = host.Scene.Find(name);
            if (go != null && !Present(go))
            {
                go = null;
            }

            named[name] = go;
        }

        return go;
    }

    // The advertisement's card is kept hidden between ads: hidden, it counts as gone.
    private static bool Present(GameObject go) => go.Exists() && (go.ActiveSelf || go.Name != LocalAdvertising.CanvasName);

    private int misses;

    private bool TapControl(UiButton? control)
    {
        if (control == null || !control.GameObject.ActiveInHierarchy || control.GetComponent<UiRect>() is not { } rect)
        {
            return false;
        }

        var p = host.ScreenPointOf(rect);
        host.PointerDown(p);
        host.PointerUp(p);
        return true;
    }

    private void TapZombie(GameManager gm)
    {
        var z = gm.Waves.ActiveZombie.Count > 0 ? gm.Waves.ActiveZombie[0].OrNone() : null;
        var at = z != null ? z.Transform.Position + new Vector3(0f, 2.8f, 0f) : new Vector3(0f, 0f, 8f);
        var p = host.ScreenPointOf(at);
        host.PointerDown(p);
        host.PointerUp(p);
    }

    private bool BoardAction(GameManager gm, PlayerPreferences prefs)
    {
        // Open a box.
        foreach (var s in gm.Board.Slots)
        {
            var t = Turret(s);
            if (t != null && t.BoxActive && Landed(t))
            {
                Tap(t.Transform.Position + new Vector3(0f, 0.4f, 0f));
                return true;
            }
        }

        // Merge the lowest equal pair. The ready turrets are listed once, front row first.
        ready.Clear();
        AddReady(gm.Board.ActiveSlots);
        AddReady(gm.Board.Slots);

        // The lowest level (from 1, below the number of levels) with two ready turrets, and its first two
        // in the list's order: one pass, each level's first turret remembered by its place.
        var levels = gm.Board.Turrets.Length;
        var firstAt = levels <= 256 ? stackalloc int[levels] : new int[levels];
        firstAt.Fill(-1);
        var pairLevel = int.MaxValue;
        int pairFirst = -1, pairSecond = -1;
        for (var i = 0; i < ready.Count; i++)
        {
            var level = ready[i].Level;
            if (level < 1 || level >= levels || level >= pairLevel)
            {
                continue;
            }

            if (firstAt[level] < 0)
            {
                firstAt[level] = i;
            }
            else
            {
                pairLevel = level;
                pairFirst = firstAt[level];
                pairSecond = i;
            }
        }

        TurretInfo? a = null;
        TurretInfo? b = null;
        if (pairFirst >= 0)
        {
            // Move the storage one onto the front one, so the front row keeps its turret.
            var first = ready[pairFirst];
            var t = ready[pairSecond];
            (a, b) = Front(gm, first) ? (t, first) : (first, t);
        }

        if (a != null && b != null)
        {
            StartDrag(a.Transform.Position, b.Slot!.Transform.Position);
            return true;
        }

        // The front row: fill an empty front slot with the strongest stored turret.
        var strongest = Strongest(gm.Board.Slots);
        var emptyFront = Array.Find(gm.Board.ActiveSlots, s => Free(s));
        if (strongest != null && emptyFront != null)
        {
            StartDrag(strongest.Transform.Position, emptyFront.Transform.Position);
            return true;
        }

        // A weaker front turret makes room for a stronger stored one.
        var weakest = Weakest(gm.Board.ActiveSlots);
        var emptyStore = Array.Find(gm.Board.Slots, s => Free(s));
        if (strongest != null && weakest != null && emptyStore != null && weakest.Level < strongest.Level)
        {
            StartDrag(weakest.Transform.Position, emptyStore.Transform.Position);
            return true;
        }

        // Buy.
        var price = (float)prefs.GetPriceByTurretLevel(prefs.GetMaxTurretLevel());
        if (price <= prefs.GetTotalCoin() && Array.Exists(gm.Board.Slots, s => Free(s)))
        {
            return TapControl(host.GetService<HudView>()?.BuyButton);
        }

        return false;
    }

    /// <summary>The action steps of the tutorial: buy at the buy steps, then drag the turrets the hand points at.</summary>
    private void FollowTutorial(GameManager gm)
    {
        var tm = gm.Tutorial;
        switch (gm.TutorialState.Stage())
        {
            case TutorialStage.BuyFirst or TutorialStage.BuySecond:
                TapControl(host.GetService<HudView>()?.BuyButton);
                break;
            case TutorialStage.Merge when Hinted(tm?.Turret1) is { } a && Hinted(tm?.Turret2) is { Slot: { } onto }:
                StartDrag(a.Transform.Position, onto.Transform.Position);
                break;
            case TutorialStage.Place when Hinted(tm?.MergedTurret) is { } made && gm.Board.ActiveSlots.Length > 1:
                StartDrag(made.Transform.Position, gm.Board.ActiveSlots[1].Transform.Position);
                break;
        }
    }

    private static TurretInfo? Hinted(GameObject? turret) =>
        turret.OrNone()?.GetComponent<TurretInfo>() is { } t && Ready(t) ? t : null;

    private static TurretInfo? Turret(GameObject slot) => slot.GetComponent<SlotInfo>()?.Item.OrNone()?.GetComponent<TurretInfo>();

    private static bool Free(GameObject slot)
    {
        var s = slot.GetComponent<SlotInfo>()!;
        return !s.IsLock && !s.Item.Exists() && !s.ProcessAnim;
    }

    private static bool Landed(TurretInfo t) => t.Slot != null && MathF.Abs(t.Transform.Position.Y - (t.Slot.Transform.Position.Y + 0.1f)) < 0.02f;

    private static bool Ready(TurretInfo t) => !t.BoxActive && t.GameObject.CompareTag("turret") && t.GameObject.ActiveInHierarchy && Landed(t) && t.Slot?.GetComponent<SlotInfo>() is { ProcessAnim: false };

    private static bool Front(GameManager gm, TurretInfo t) => t.Slot != null && Array.IndexOf(gm.Board.ActiveSlots, t.Slot) >= 0;

    private void AddReady(GameObject[] group)
    {
        foreach (var s in group)
        {
            if (Turret(s) is { } t && Ready(t))
            {
                ready.Add(t);
            }
        }
    }

    private static TurretInfo? Strongest(GameObject[] group)
    {
        TurretInfo? best = null;
        foreach (var s in group)
        {
            var t = Turret(s);
            if (t != null && Ready(t) && (best == null || t.Level > best.Level))
            {
                best = t;
            }
        }

        return best;
    }

    private static TurretInfo? Weakest(GameObject[] group)
    {
        TurretInfo? worst = null;
        foreach (var s in group)
        {
            var t = Turret(s);
            if (t != null && Ready(t) && (worst == null || t.Level < worst.Level))
            {
                worst = t;
            }
        }

        return worst;
    }

    private void Tap(Vector3 world)
    {
        var p = host.ScreenPointOf(world);
        host.PointerDown(p);
        host.PointerUp(p);
    }

    private void StartDrag(Vector3 from, Vector3 to)
    {
        dragFrom = host.ScreenPointOf(from + new Vector3(0f, 0.4f, 0f));
        dragTo = host.ScreenPointOf(to + new Vector3(0f, 0.05f, 0f));
        host.PointerDown(dragFrom);
        dragFrame = 0;
    }

    private void ContinueDrag()
    {
        dragFrame++;
        if (dragFrame < DragFrames)
        {
            host.PointerMove(Vector2.Lerp(dragFrom, dragTo, dragFrame / (float)DragFrames));
            return;
        }

        host.PointerUp(dragTo);
        dragFrame = -1;
        wait = ActionPeriod;
    }
}
