using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The coin and diamond store (screen 9).</summary>
public sealed partial class GameManager
{
    /// <summary>The HUD's store control: the store screen, once the tutorial is finished.</summary>
    public void OpenCoinStore()
    {
        if (Preferences?.GetTutorial() == 1)
        {
            MainState?.SwitchTo(MainScreen.CoinStore);
        }
    }

    public void CloseCoinStore() => MainState?.SwitchTo(MainScreen.Main);

    /// <summary>Credits a diamond pack at once and closes the store; a press on a store no longer shown pays nothing.</summary>
    public void PurchaseDiamond(int val)
    {
        if (!MainState.Shows(MainScreen.CoinStore))
        {
            return;
        }

        Preferences?.SetTotalDiamond(val);
        CloseCoinStore();
    }
}
