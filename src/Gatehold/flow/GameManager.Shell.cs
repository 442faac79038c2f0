using Gatehold.Platform.Rewards;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The shell's shortcuts of the HUD: rate us, the daily reward and the free chest.</summary>
public sealed partial class GameManager
{
    /// <summary>The daily and timed reward service, told when play begins.</summary>
    public RewardService? DailyRewardInterface;

    /// <summary>The rate-us screen, once the tutorial is over.</summary>
    public void OpenRateUs()
    {
        if (Tutorial.MayUseEverything)
        {
            MainState?.SwitchTo(MainScreen.RateUs);
        }
    }

    /// <summary>The daily reward panel, once the tutorial is over.</summary>
    public void OpenDailyReward()
    {
        if (Tutorial.MayUseEverything)
        {
            MainState?.SwitchTo(MainScreen.DailyReward);
        }
    }

    /// <summary>The free chest panel, once the tutorial is over.</summary>
    public void OpenTimedReward()
    {
        if (Tutorial.MayUseEverything)
        {
            MainState?.SwitchTo(MainScreen.TimedReward);
        }
    }
}
