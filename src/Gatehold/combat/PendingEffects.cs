/*
 * Takes hit-number text and effect requests but draws nothing, since both methods discard their
 * arguments.
 */
namespace Gatehold.Combat;

// Placeholders until the effects land.
public sealed class hitTextItem : Component
{
    public void Init(string val) => _ = val;
}

public sealed class AnimationManager : Component
{
    public static AnimationManager? instance;

    public enum AnimType
    {
        Coin,
        LevelUp,
        Boss,
    }

    /// <summary>
    /// The result is null for each kind, so a caller must check it before use.
    /// </summary>
    public GameObject? AnimStart(Vector3 pos, Vector3 rot, AnimType coin)
    {
        _ = pos;
        _ = rot;
        _ = coin;
        return null;
    }
}
