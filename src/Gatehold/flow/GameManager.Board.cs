using Gatehold.Board;

namespace Gatehold.Flow;

/// <summary>The game manager as the board's host (the board asks it through <see cref="IBoardHost"/>).</summary>
public sealed partial class GameManager : IBoardHost
{
    bool IBoardHost.Playing => StartGame;

    IBoardRules IBoardHost.Rules => Tutorial;

    bool IBoardHost.PanelFocused => Panel.FocusRoot(this) != null;

    void IBoardHost.ShowNewLevelPanel() => MainState?.SwitchTo(MainScreen.TurretUpgrade);

    void IBoardHost.ShowBoard() => MainState?.SwitchTo(MainScreen.Main);

    void IBoardHost.NewLevelShown() => GetService<IZoneMap>()?.InitNewMap();
}
