using Gatehold.Flow;

namespace Gatehold.Shell;

/// <summary>The diamond store stops play while it is shown.</summary>
public sealed class diamonController : Component
{
    protected override void OnShow()
    {
        var gm = Gamemanager.instance;
        if (gm != null)
        {
            gm.startGame = false;
            gm.pauseGame();
        }
    }

    protected override void OnHide() => Gamemanager.instance?.ResumeGame();
}
