namespace Gatehold.Rewards;

/// <summary>What a rewarded advertisement pays for.</summary>
public enum rewardType
{
    nullReward = 0,
    LevelUpRewarded = 1,
    dropRewarded = 2,
    turretRewarded = 3,
    turretUpdateRewarded = 4,
    endGame = 5,
}

/// <summary>A panel that pays its own multiplied reward once its rewarded ad was watched (the level-up panel).</summary>
public interface ILevelUpRewardPanel
{
    void giverewardedClick();
}

/// <summary>The turret store: re-initialises its rows in place after a turret was paid by an ad.</summary>
public interface ITurretStore
{
    void UpdateGUI();
}
