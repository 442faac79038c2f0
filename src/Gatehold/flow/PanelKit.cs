using Gatehold.Board;
using Gatehold.Flow;

namespace Gatehold.Flow;

/// <summary>What a panel's builder is given: the scene, the components panels wire to, and where screens go.</summary>
public sealed class PanelKit
{
    public required Scene Scene { get; init; }

    public required GameManager Gm { get; init; }

    public required DragAndDrop Board { get; init; }


    /// <summary>The main switcher's object: a builder adds exactly one screen to it.</summary>
    public required Transform Main { get; init; }

    /// <summary>The tutorial switcher's object: a step builder adds exactly one step to it.</summary>
    public required Transform Steps { get; init; }
}

/// <summary>Builds one screen of a switcher.</summary>
public delegate void PanelBuilder(PanelKit kit);

/// <summary>Adds a subsystem's controls to the HUD (screen 0), whose root is <see cref="Component.Transform"/> of the view.</summary>
public delegate void HudPartBuilder(PanelKit kit, HudView hud);
