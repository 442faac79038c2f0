namespace Gatehold.Rewards;

/// <summary>What a rewarded advertisement pays for.</summary>
public enum RewardType
{
    NullReward = 0,
    LevelUpRewarded = 1,
    DropRewarded = 2,
    TurretRewarded = 3,
    TurretUpdateRewarded = 4,
    EndGame = 5,
}

/// <summary>A panel that pays its own multiplied reward once its rewarded ad was watched (the level-up panel).</summary>
public interface ILevelUpRewardPanel
{
    void GiveRewardedClick();
}
