namespace Gatehold.Combat;

/// <summary>Turns its object about the vertical axis by <c>curve(time) × speed</c> degrees every frame,
/// keeping it upright (tilt and roll are set to 0 each frame). Only the look turns: the object's own place
/// does not depend on its rotation.</summary>
[OnlyLooks]
public sealed class Rotator : Component
{
    /// <summary>The speed factor at each moment of the component's game time.</summary>
    public Curve Curve = Curve.Constant(1f);

    /// <summary>Degrees per frame at curve value 1.</summary>
    public float Speed = 1f;

    private float time;

    protected override void OnReused() => time = 0f;

    protected override void OnUpdate()
    {
        time += Time.DeltaTime;
        var a = Curve?.Evaluate(time) ?? 0f;
        var y = Transform.EulerAngles.Y;
        Transform.EulerAngles = new Vector3(0f, y + (a * Speed), 0f);
    }
}
