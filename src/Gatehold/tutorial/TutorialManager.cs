using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tutorial;

/// <summary>The first-run guide: its continue and finish operations and the turrets its hints point at.</summary>
public sealed class TutorialManager : Component, IReportContributor
{
    public static TutorialManager? Instance;

    // Turrets are kept copies: one merged away and handed out again reads as none, as it did once destroyed.
    private ObjectRef made;
    private ObjectRef first;
    private ObjectRef second;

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

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The continue control of a step: on to the next step.</summary>
    public void NextStep() => GameManager.Instance?.TutorialState?.Next();

    /// <summary>The last step's control: no step stays, the tutorial is over for good, and play starts.</summary>
    public void FinishTutorial()
    {
        var gm = GameManager.Instance;
        gm?.TutorialState?.Exit();
        PlayerPreferences.Instance?.SetTutorial();
        gm?.StartgameAfterTutorial();
    }

    public void Contribute(JsonObject report) => report["tutorialPosition"] = (int)(GameManager.Instance?.TutorialState).Stage();
}
