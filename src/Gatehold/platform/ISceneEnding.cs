namespace Gatehold.Platform;

/// <summary>
/// A component told that its scene is about to end (the game quits or another scene comes), while every
/// object still lives: the moment to write at once what it would have written a little later.
/// </summary>
public interface ISceneEnding
{
    void SceneEnding();
}
