using Gatehold.Flow;

namespace Gatehold.Shell;

/// <summary>The diamond store stops play while it is shown.</summary>
public sealed class DiamondController : Component
{
    protected override void OnShow()
    {
        var gm = GetService<GameManager>();
        if (gm != null)
        {
            gm.StartGame = false;
            gm.PauseGame();
        }
    }

    protected override void OnHide() => GetService<GameManager>()?.ResumeGame();
}
