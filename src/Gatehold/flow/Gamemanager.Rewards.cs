using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Flow;

/// <summary>What the ad controller pays for watched rewarded ads of the drop and store panels.</summary>
public sealed partial class Gamemanager
{
    /// <summary>Pays the coins the turret-upgrade or drop panel parked in <see cref="adx"/>; adx keeps its value.</summary>
    public void giverewardedClick()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null)
        {
            Log.Warning("giverewardedClick: no PlayerPreferences in the scene");
            return;
        }

        prefs.SetTotalCoin((float)adx);
    }

    /// <summary>Drops a turret of template <paramref name="level"/> by parachute on a free storage slot
    /// (none when the board is full), then refreshes the turret store.</summary>
    public void giveTurretRewardedClick(int level)
    {
        if (level >= 0 && level < turrets.Length)
        {
            spawnTurretObj(turrets[level], null, true);
        }
        else
        {
            Log.Warning($"giveTurretRewardedClick: no turret template {level}");
        }

        var store = Scene.FindFirst<ITurretStore>();
        if (store != null)
        {
            store.UpdateGUI();
        }
        else
        {
            Log.Info("giveTurretRewardedClick: no turret store in the scene to refresh");
        }
    }
}
