namespace Gatehold.Flow;

/// <summary>A card shown over whatever screen is up (the pause menu, the start card): a panel's main
/// control is not pressed from the keyboard while it is open.</summary>
public interface IOverlayCard
{
    bool IsOpen { get; }

    /// <summary>The card's root, shown while it is open.</summary>
    GameObject? Root { get; }
}

/// <summary>The pause menu, as the panels see it.</summary>
public interface IPauseCard : IOverlayCard;

/// <summary>The card a session opens on, as the game manager drives it.</summary>
public interface IStartCard : IOverlayCard
{
    /// <summary>Opens the card when this run asks for it.</summary>
    void OpenIfAsked();
}
