using Gatehold.Map;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The HUD's way to the map.</summary>
public sealed partial class Gamemanager
{
    /// <summary>Opens the map without its arrival animation, once the tutorial is finished.</summary>
    public void openMap()
    {
        if (PlayerPreferences.instance?.GetTutorial() == 1)
        {
            MapManager.instance?.OpenMapCanvas(false);
        }
    }
}
