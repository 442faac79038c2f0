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
    private readonly List<turretInfo> ready = new();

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
        var gm = Gamemanager.instance;
        var prefs = PlayerPreferences.instance;
        if (gm == null || prefs == null)
        {
            return;
        }

        Actions++;
        if (TakePanel(gm))
        {
            return;
        }

        if (!gm.startGame)
        {
            return;
        }

        // The first run: do what the tutorial's hints ask, as a new player would.
        if (prefs.GetTutorial() != 1)
        {
            FollowTutorial(gm);
            return;
        }

        if (!TapOnly && (TapDrop(gm) || TapControl(Ready(HudView.instance?.LevelUpButton)) || TapControl(Ready(HudView.instance?.RageButton))))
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

    private bool TakePanel(Gamemanager gm)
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

        if (!TapOnly && adTriedOn != panel && AdControl.AdReady && panel.GetComponentInChildren<AdControl>() is { button: { } adButton } && Ready(adButton) != null)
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
    private bool TapDrop(Gamemanager gm)
    {
        var drop = gm.Drop == DropState.Flying ? gm.dropItem.OrNone() : null;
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

    private void TapZombie(Gamemanager gm)
    {
        var z = gm.activeZombie.Count > 0 ? gm.activeZombie[0].OrNone() : null;
        var at = z != null ? z.Transform.Position + new Vector3(0f, 2.8f, 0f) : new Vector3(0f, 0f, 8f);
        var p = host.ScreenPointOf(at);
        host.PointerDown(p);
        host.PointerUp(p);
    }

    private bool BoardAction(Gamemanager gm, PlayerPreferences prefs)
    {
        // Open a box.
        foreach (var s in gm.slots)
        {
            var t = Turret(s);
            if (t != null && t.boxActive && Landed(t))
            {
                Tap(t.Transform.Position + new Vector3(0f, 0.4f, 0f));
                return true;
            }
        }

        // Merge the lowest equal pair. The ready turrets are listed once, front row first.
        ready.Clear();
        AddReady(gm.activeSlots);
        AddReady(gm.slots);

        turretInfo? a = null;
        turretInfo? b = null;
        for (var level = 1; level < gm.turrets.Length && a == null; level++)
        {
            turretInfo? first = null;
            foreach (var t in ready)
            {
                if (t.level != level)
                {
                    continue;
                }

                if (first == null)
                {
                    first = t;
                }
                else
                {
                    // Move the storage one onto the front one, so the front row keeps its turret.
                    (a, b) = Front(gm, first) ? (t, first) : (first, t);
                    break;
                }
            }
        }

        if (a != null && b != null)
        {
            StartDrag(a.Transform.Position, b.slot!.Transform.Position);
            return true;
        }

        // The front row: fill an empty front slot with the strongest stored turret.
        var strongest = Strongest(gm.slots);
        var emptyFront = Array.Find(gm.activeSlots, s => Free(s));
        if (strongest != null && emptyFront != null)
        {
            StartDrag(strongest.Transform.Position, emptyFront.Transform.Position);
            return true;
        }

        // A weaker front turret makes room for a stronger stored one.
        var weakest = Weakest(gm.activeSlots);
        var emptyStore = Array.Find(gm.slots, s => Free(s));
        if (strongest != null && weakest != null && emptyStore != null && weakest.level < strongest.level)
        {
            StartDrag(weakest.Transform.Position, emptyStore.Transform.Position);
            return true;
        }

        // Buy.
        var price = (float)prefs.getPriceByTurretLevel(prefs.GetMaxTurretLevel());
        if (price <= prefs.GetTotalCoin() && Array.Exists(gm.slots, s => Free(s)))
        {
            return TapControl(HudView.instance?.BuyButton);
        }

        return false;
    }

    /// <summary>The action steps of the tutorial: buy at the buy steps, then drag the turrets the hand points at.</summary>
    private void FollowTutorial(Gamemanager gm)
    {
        var tm = Gatehold.Tutorial.TutorialManager.instance;
        switch (gm.TutorialState.Stage())
        {
            case TutorialStage.BuyFirst or TutorialStage.BuySecond:
                TapControl(HudView.instance?.BuyButton);
                break;
            case TutorialStage.Merge when Hinted(tm?.turret1) is { } a && Hinted(tm?.turret2) is { slot: { } onto }:
                StartDrag(a.Transform.Position, onto.Transform.Position);
                break;
            case TutorialStage.Place when Hinted(tm?.turret2l) is { } made && gm.activeSlots.Length > 1:
                StartDrag(made.Transform.Position, gm.activeSlots[1].Transform.Position);
                break;
        }
    }

    private static turretInfo? Hinted(GameObject? turret) =>
        turret.OrNone()?.GetComponent<turretInfo>() is { } t && Ready(t) ? t : null;

    private static turretInfo? Turret(GameObject slot) => slot.GetComponent<slotInfo>()?.Item.OrNone()?.GetComponent<turretInfo>();

    private static bool Free(GameObject slot)
    {
        var s = slot.GetComponent<slotInfo>()!;
        return !s.isLock && !s.Item.Exists() && !s.processAnim;
    }

    private static bool Landed(turretInfo t) => t.slot != null && MathF.Abs(t.Transform.Position.Y - (t.slot.Transform.Position.Y + 0.1f)) < 0.02f;

    private static bool Ready(turretInfo t) => !t.boxActive && t.GameObject.CompareTag("turret") && t.GameObject.ActiveInHierarchy && Landed(t) && t.slot?.GetComponent<slotInfo>() is { processAnim: false };

    private static bool Front(Gamemanager gm, turretInfo t) => t.slot != null && Array.IndexOf(gm.activeSlots, t.slot) >= 0;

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

    private static turretInfo? Strongest(GameObject[] group)
    {
        turretInfo? best = null;
        foreach (var s in group)
        {
            var t = Turret(s);
            if (t != null && Ready(t) && (best == null || t.level > best.level))
            {
                best = t;
            }
        }

        return best;
    }

    private static turretInfo? Weakest(GameObject[] group)
    {
        turretInfo? worst = null;
        foreach (var s in group)
        {
            var t = Turret(s);
            if (t != null && Ready(t) && (worst == null || t.level < worst.level))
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
