namespace Gatehold.Flow;

/// <summary>
/// The first run's rules in one place: what the player may do at each step of the tutorial, and which act
/// finishes a step. The board, BUY and the HUD ask it ("may this act now?") and tell it what was done; once
/// the tutorial is over every act is allowed and nothing moves it on. It also keeps the turrets the
/// tutorial's hints point at, as BUY and the merge make them.
/// </summary>
public sealed class TutorialGate : Gatehold.Board.IBoardRules
{
    private readonly GameManager gm;

    // Turrets are kept copies: one merged away and handed out again reads as none, as it did once destroyed.
    private ObjectRef made;
    private ObjectRef first;
    private ObjectRef second;

    public TutorialGate(GameManager gm)
    {
        this.gm = gm;
    }

    /// <summary>The turret the tutorial's merge made.</summary>
    public GameObject? MergedTurret
    {
        get => made.Object;
        set => made = value;
    }

    /// <summary>The first turret bought in the tutorial (storage slot 1).</summary>
    public GameObject? Turret1
    {
        get => first.Object;
        set => first = value;
    }

    /// <summary>The second turret bought in the tutorial (storage slot 2).</summary>
    public GameObject? Turret2
    {
        get => second.Object;
        set => second = value;
    }

    /// <summary>The tutorial is finished (also when there is no store to ask: a bare scene plays freely).</summary>
    public bool Done => (gm.Preferences?.GetTutorial() ?? 1) == 1;

    /// <summary>The tutorial's step on screen, or none.</summary>
    public TutorialStage Stage => gm.TutorialState.Stage();

    /// <summary>BUY: after the tutorial, or at its two buying steps.</summary>
    public bool MayBuy => Done || Stage is TutorialStage.BuyFirst or TutorialStage.BuySecond;

    /// <summary>A press on the board (a turret, a box, the field): after the tutorial, or at its merge and
    /// place steps.</summary>
    public bool MayTouchBoard => Done || Stage is TutorialStage.Merge or TutorialStage.Place;

    /// <summary>A turret put onto an empty slot: after the tutorial, or at its place step.</summary>
    public bool MayMoveToSlot => Done || Stage == TutorialStage.Place;

    /// <summary>What the tutorial keeps back until it is done: the discard area, the panels of the HUD, Rage,
    /// the level-up, the saved board.</summary>
    public bool MayUseEverything => Done;

    /// <summary>A turret was bought: a buying step is done.</summary>
    public void Bought() => Next();

    /// <summary>Two turrets were merged: the merge step is done.</summary>
    public void Merged() => Next();

    /// <summary>The merged turret has been shown off: the step after the merge is done.</summary>
    public void Presented() => Next();

    /// <summary>A turret was moved to <paramref name="slot"/>: the place step is done when it is the marked
    /// front pad (the second).</summary>
    public void Moved(GameObject slot)
    {
        if (!Done && gm.Board.ActiveSlots.Length > 1 && slot == gm.Board.ActiveSlots[1])
        {
            gm.TutorialState?.Next();
        }
    }

    private void Next()
    {
        if (!Done)
        {
            gm.TutorialState?.Next();
        }
    }
}
