using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tutorial;

/// <summary>The first-run guide: its continue and finish operations and the turrets its hints point at.</summary>
public sealed class TutorialManager : Component, IReportContributor
{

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

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    /// <summary>The continue control of a step: on to the next step.</summary>
    public void NextStep() => GetService<GameManager>()?.TutorialState?.Next();

    /// <summary>The last step's control: no step stays, the tutorial is over for good, and play starts.</summary>
    public void FinishTutorial()
    {
        var gm = GetService<GameManager>();
        gm?.TutorialState?.Exit();
        GetService<PlayerPreferences>()?.SetTutorial();
        gm?.StartGameAfterTutorial();
    }

    public void Contribute(JsonObject report) => report["tutorialPosition"] = (int)(GetService<GameManager>()?.TutorialState).Stage();
}
