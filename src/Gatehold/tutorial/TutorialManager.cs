using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tutorial;

/// <summary>The first-run guide. For now its only step is a welcome whose continue control finishes it.</summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? instance;

    /// <summary>The turrets the tutorial's hints point at.</summary>
    public GameObject? turret1;
    public GameObject? turret2;
    public GameObject? turret2l;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void FinishTutorial()
    {
        var gm = Gamemanager.instance;
        gm?.TutorialState?.Exit();
        PlayerPreferences.instance?.SetTutorial();
        gm?.StartgameAfterTutorial();
    }
}
