namespace Gatehold.Board;

/// <summary>
/// What the board needs of the game around it: whether play runs, the first run's rules, the hero's shot,
/// the supply drop, the pause and the new level's panel (the slots and their turrets are the board's own,
/// <see cref="TurretBoard"/>). The game manager is the board's host and registers itself under this service.
/// </summary>
public interface IBoardHost
{
    bool IsDestroyed { get; }

    /// <summary>Play runs: the board takes presses.</summary>
    bool Playing { get; }

    /// <summary>What the first run allows now.</summary>
    IBoardRules Rules { get; }

    /// <summary>A panel has the keyboard's focus (the board's cursor keeps still).</summary>
    bool PanelFocused { get; }

    /// <summary>The hero fires at the zombie, as a tap on the field asks.</summary>
    void SpawnBulletForCharacter();

    /// <summary>The supply drop's crate was tapped.</summary>
    void DropClicked();

    void Hold(PauseReason reason);

    void Release(PauseReason reason);

    /// <summary>Shows the new level's panel over the presentation.</summary>
    void ShowNewLevelPanel();

    /// <summary>Back to the board's own screen.</summary>
    void ShowBoard();

    /// <summary>The new level's presentation is over and play runs again (the map may move on to a new zone).</summary>
    void NewLevelShown();
}

/// <summary>The first run's rules as the board asks and tells them.</summary>
public interface IBoardRules
{
    bool Done { get; }

    bool MayTouchBoard { get; }

    bool MayMoveToSlot { get; }

    bool MayUseEverything { get; }

    GameObject? MergedTurret { get; set; }

    void Moved(GameObject slot);

    void Merged();

    void Presented();
}
