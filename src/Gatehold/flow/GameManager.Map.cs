using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The HUD's way to the map.</summary>
public sealed partial class GameManager
{
    /// <summary>Opens the map without its arrival animation, once the tutorial is finished.</summary>
    public void OpenMap()
    {
        if (Tutorial.MayUseEverything)
        {
            GetService<IZoneMap>()?.OpenMapCanvas(false);
        }
    }
}
