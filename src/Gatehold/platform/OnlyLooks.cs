namespace Gatehold.Platform;

/// <summary>
/// Marks a component whose per-frame work changes only what is drawn (a swing, a limb, a flash, a tint):
/// nothing the game's rules read. A run that never draws a frame (<see cref="GameContext.StillLooks"/>)
/// does not update it at all.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OnlyLooksAttribute : Attribute
{
}
