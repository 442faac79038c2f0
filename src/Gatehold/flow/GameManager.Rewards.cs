using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>What the ad controller pays for watched rewarded ads of the drop and store panels.</summary>
public sealed partial class GameManager
{
    /// <summary>Pays the coins the turret-upgrade or drop panel parked in <see cref="Adx"/>; adx keeps its value.</summary>
    public void GiveRewardedClick()
    {
        var prefs = Preferences;
        if (prefs == null)
        {
            Log.Warning("giverewardedClick: no PlayerPreferences in the scene");
            return;
        }

        prefs.SetTotalCoin((float)Adx);
    }

    /// <summary>Drops a turret of template <paramref name="level"/> by parachute on a free storage slot
    /// (none when the board is full), then refreshes the turret store.</summary>
    public void GiveTurretRewardedClick(int level)
    {
        var board = Board;
        if (level >= 0 && level < board.Turrets.Length)
        {
            board.SpawnTurretObj(board.Turrets[level], null, true);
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
