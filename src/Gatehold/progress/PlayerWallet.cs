/*
 * Forwards the reward wallet's coin and diamond calls straight to the player's preferences object.
 */
using Gatehold.Platform.Rewards;

namespace Gatehold.Progress;

/// <summary>The player's totals as the reward service pays them.</summary>
public sealed class PlayerWallet : IRewardWallet
{
    /// <summary>
    /// The wallet's only state: no total is cached here, so each read asks this object again.
    /// </summary>
    private readonly PlayerPreferences prefs;

    public PlayerWallet(PlayerPreferences prefs) => this.prefs = prefs;

    public float Coins => prefs.GetTotalCoin();

    public float Diamonds => prefs.GetTotalDiamond();

    public void AddCoins(float amount) => prefs.SetTotalCoin(amount);

    public void AddDiamonds(float amount) => prefs.SetTotalDiamond(amount);
}
