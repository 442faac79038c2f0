namespace Gatehold.Combat;

/// <summary>Plays one-shot effects by kind: an object of the kind's factory at a place and rotation.
/// Each effect carries what ends it (<see cref="EffectLifetime"/>).</summary>
public sealed class AnimationManager : Component
{
    /// <summary>The kinds of effect, the indices of <see cref="Anims"/>.</summary>
    public enum AnimType
    {
        Coin = 0,
        LevelUp = 1,
        Boss = 2,
    }


    /// <summary>The names of the effects' factories, indexed by <see cref="AnimType"/>.</summary>
    public string?[] Anims = new string?[3];

    /// <summary>Plays the kind's effect at the top of the scene, at <paramref name="pos"/>, turned by the Euler angles
    /// <paramref name="rot"/> (degrees). Returns the effect, or none when the kind has no factory.</summary>
    public GameObject? AnimStart(Vector3 pos, Vector3 rot, AnimType coin)
    {
        var index = (int)coin;
        var factory = Anims != null && index >= 0 && index < Anims.Length ? Anims[index] : null;
        var effect = factory == null ? null : Scene.Factories.Make(factory, pos, Euler.ToQuaternion(rot));
        if (effect == null)
        {
            Log.Warning($"AnimationManager: no effect factory for {coin}; nothing is played");
        }

        return effect;
    }

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }
}
