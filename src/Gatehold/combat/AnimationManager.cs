namespace Gatehold.Combat;

/// <summary>Plays one-shot effects by kind: a copy of the kind's template at a place and rotation.
/// Each template carries what ends its copies (<see cref="EffectLifetime"/>).</summary>
public sealed class AnimationManager : Component
{
    /// <summary>The kinds of effect, the indices of <see cref="Anims"/>.</summary>
    public enum AnimType
    {
        Coin = 0,
        LevelUp = 1,
        Boss = 2,
    }


    /// <summary>The effect templates, indexed by <see cref="AnimType"/>.</summary>
    public GameObject?[] Anims = new GameObject?[3];

    /// <summary>Creates a copy of the kind's effect at the top of the scene, at <paramref name="pos"/>, turned by
    /// the Euler angles <paramref name="rot"/> (degrees). Returns the copy, or none when the kind has no template.</summary>
    public GameObject? AnimStart(Vector3 pos, Vector3 rot, AnimType coin)
    {
        var index = (int)coin;
        var template = Anims != null && index >= 0 && index < Anims.Length ? Anims[index] : null;
        if (template == null)
        {
            Log.Warning($"AnimationManager: no effect template for {coin}; nothing is played");
            return null;
        }

        return Scene.Instantiate(template, pos, Euler.ToQuaternion(rot));
    }

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }
}
