using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tutorial;

/// <summary>The first-run guide: its continue and finish operations and the turrets its hints point at.</summary>
public sealed class TutorialManager : Component, IReportContributor
{

    /// <summary>The turret the tutorial's merge made (kept by the game's tutorial gate).</summary>
    public GameObject? MergedTurret => GetService<GameManager>()?.Tutorial.MergedTurret;

    /// <summary>The first turret bought in the tutorial (storage slot 1).</summary>
    public GameObject? Turret1 => GetService<GameManager>()?.Tutorial.Turret1;

    /// <summary>The second turret bought in the tutorial (storage slot 2).</summary>
    public GameObject? Turret2 => GetService<GameManager>()?.Tutorial.Turret2;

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
