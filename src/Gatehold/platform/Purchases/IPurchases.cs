namespace Gatehold.Platform.Purchases;

/// <summary>A product the player can buy: the store's id for it, a title for the sheet and its price as the store shows it.</summary>
public readonly record struct PurchaseOffer(string ProductId, string Title, string Price);

/// <summary>How a purchase ended.</summary>
public enum PurchaseOutcome
{
    /// <summary>The player confirmed and the store took the payment: the game owes the product.</summary>
    Paid,

    /// <summary>The player backed out; nothing was charged.</summary>
    Cancelled,

    /// <summary>No purchase can be made (no store, or one is already under way).</summary>
    Unavailable,
}

/// <summary>
/// The store the game sells diamond packs through. The game asks for a purchase and is told once how it
/// ended, on the main thread; what the player is owed is then the game's to pay (and to record).
/// </summary>
public interface IPurchases
{
    /// <summary>Whether purchases can be made at all; when not, the packs read "Unavailable".</summary>
    bool Available { get; }

    /// <summary>A purchase is being asked and not yet answered.</summary>
    bool Busy { get; }

    /// <summary>The scene in which the store's sheet appears (ignored by a store that draws on its own).</summary>
    void Attach(Scene scene);

    /// <summary>Asks the player to buy the offer; <paramref name="done"/> is called once with the outcome.</summary>
    void Buy(PurchaseOffer offer, Action<PurchaseOffer, PurchaseOutcome> done);
}

/// <summary>No store: every purchase is unavailable (a build or a run without purchases).</summary>
public sealed class NoPurchases : IPurchases
{
    private readonly GameLog log;

    public NoPurchases(GameLog log) => this.log = log;

    public bool Available => false;

    public bool Busy => false;

    public void Attach(Scene scene)
    {
    }

    public void Buy(PurchaseOffer offer, Action<PurchaseOffer, PurchaseOutcome> done)
    {
        log.Info($"purchases: {offer.ProductId} not bought: purchases are off");
        done(offer, PurchaseOutcome.Unavailable);
    }
}
