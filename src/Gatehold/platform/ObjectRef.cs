namespace Gatehold.Platform;

/// <summary>
/// A reference to an object that may be a kept copy: it remembers the life (<see cref="GameObject.Generation"/>)
/// of the object it was taken from and reads as none once that object has been handed out again. While the
/// object is merely destroyed it reads as the destroyed object, exactly as a plain reference does, so
/// <c>Exists()</c> tells the same in every case. A value type: taking one allocates nothing.
/// </summary>
public readonly struct ObjectRef
{
    private readonly GameObject? target;
    private readonly int generation;

    public ObjectRef(GameObject? target)
    {
        this.target = target;
        generation = target?.Generation ?? 0;
    }

    /// <summary>The object, or null if there was none or it now lives another life.</summary>
    public GameObject? Object => target != null && target.Generation == generation ? target : null;

    public static implicit operator ObjectRef(GameObject? target) => new(target);
}
