using Gatehold.Platform.Purchases;
using Gatehold.Platform.Rewards;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The coin and diamond store (screen 9).</summary>
public sealed partial class GameManager
{
    /// <summary>The packs: a name and the diamonds it gives.</summary>
    public static readonly (string Name, int Diamonds)[] DiamondPacks =
    [
        ("Pouch", 50),
        ("Chest", 150),
        ("Vault", 400),
    ];

    private Action<PurchaseOffer, PurchaseOutcome>? onPurchased;

    /// <summary>The key of a pack's name in the language tables.</summary>
    public static string PackKey(string name) => "pack." + name.ToLowerInvariant();

    /// <summary>The HUD's store control: the store screen, once the tutorial is finished.</summary>
    public void OpenCoinStore()
    {
        if (Tutorial.MayUseEverything)
        {
            MainState?.SwitchTo(MainScreen.CoinStore);
        }
    }

    public void CloseCoinStore() => MainState?.SwitchTo(MainScreen.Main);

    /// <summary>Whether the diamond packs can be bought in this run.</summary>
    public bool PurchasesAvailable => Scene.Context.GetService<IPurchases>() is { Available: true };

    /// <summary>
    /// Asks the store for diamond pack <paramref name="pack"/> (0 is the smallest). Nothing is paid here:
    /// the diamonds come when the store reports the purchase paid, then the store closes. A press on a
    /// store no longer shown, or while another purchase is asked, does nothing.
    /// </summary>
    public void PurchaseDiamond(int pack)
    {
        var store = Scene.Context.GetService<IPurchases>();
        if (!MainState.Shows(MainScreen.CoinStore) || pack < 0 || pack >= DiamondPacks.Length || store is not { Available: true, Busy: false })
        {
            return;
        }

        var settings = Scene.Context.GetService<GameSettings>()?.Purchases ?? GameSettings.Defaults.Purchases;
        var (name, diamonds) = DiamondPacks[pack];
        store.Attach(Scene);
        store.Buy(new PurchaseOffer(settings.ProductId(pack), Scene.Context.Texts.Format("pack.offer", Scene.Context.Texts[PackKey(name)], diamonds), settings.Price(pack)), onPurchased ??= OnPurchased);
    }

    private void OnPurchased(PurchaseOffer offer, PurchaseOutcome outcome)
    {
        var prefs = Preferences;
        if (outcome != PurchaseOutcome.Paid || prefs == null)
        {
            return;
        }

        var settings = Scene.Context.GetService<GameSettings>()?.Purchases ?? GameSettings.Defaults.Purchases;
        var diamonds = 0;
        for (var i = 0; i < DiamondPacks.Length; i++)
        {
            if (settings.ProductId(i) == offer.ProductId)
            {
                diamonds = DiamondPacks[i].Diamonds;
            }
        }

        if (diamonds == 0)
        {
            Log.Warning($"purchases: {offer.ProductId} was paid but is none of the packs; nothing credited");
            return;
        }

        // Written as claimed before it is credited, as the other rewards are: a kill in between settles it
        // at the next start, once.
        if (Scene.Context.GetService<RewardService>() is { } rewards)
        {
            rewards.PayPurchase(new PlayerWallet(prefs), offer.ProductId, diamonds);
        }
        else
        {
            prefs.SetTotalDiamond(diamonds);
        }

        if (MainState.Shows(MainScreen.CoinStore))
        {
            CloseCoinStore();
        }
    }
}
