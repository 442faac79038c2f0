/*
 * Names the prizes a rewarded ad can be shown for, and declares the shared controller whose
 * ShowRewardedAd discards the request.
 */
namespace Gatehold.Rewards;

// Placeholders until the ad controller lands.
public enum rewardType
{
    nullReward = 0,
    LevelUpRewarded = 1,
    dropRewarded = 2,
    turretRewarded = 3,
    turretUpdateRewarded = 4,
    endGame = 5,
}

public sealed class AdController : Component
{
    public static AdController? instance;

    public void ShowRewardedAd(rewardType type) => _ = type;
}
