using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>Why the buy control would place nothing now.</summary>
public enum BuyBlock
{
    None,
    NotEnoughCoins,
    BoardFull,
}

public sealed partial class GameManager
{
    /// <summary>
    /// What stops a press of the buy control from placing a turret, by the same rules as <see cref="SpawnTurret"/>:
    /// the price over the coins, or no free open slot. During the tutorial the buy steps place on their own
    /// slots, so only the price counts. Reads the board only (no random numbers), so it can be asked every frame.
    /// </summary>
    public BuyBlock BuyBlocked()
    {
        var prefs = Preferences;
        if (prefs == null)
        {
            return BuyBlock.None;
        }

        var price = (float)prefs.GetPriceByTurretLevel(prefs.GetMaxTurretLevel());
        if (price > prefs.GetTotalCoin())
        {
            return BuyBlock.NotEnoughCoins;
        }

        if (!TutorialDone)
        {
            return BuyBlock.None;
        }

        return Board.HasFreeStorageSlot() ? BuyBlock.None : BuyBlock.BoardFull;
    }
}
