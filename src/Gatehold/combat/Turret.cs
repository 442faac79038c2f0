namespace Gatehold.Combat;

/// <summary>
/// An aiming rig for a turret model: a pivot, under it a yaw part that turns about its own z axis to the
/// target's heading, and under that the pitch parts (barrels) that tilt about their x axis to the target's
/// elevation. Both angles glide toward the target with critically damped smoothing and a capped speed.
/// The rig is configured by the model that carries it; the game never sets its target.
/// </summary>
public sealed class Turret : Component
{
    public Transform? target;
    public Transform? pivot;
    public Transform? yaw;
    public Transform[]? pitch;
    public bool enablePitch = true;
    public bool enableYaw = true;

    /// <summary>Degrees per second at most.</summary>
    public float yawSpeed = 10f;

    public float pitchSpeed = 10f;

    /// <summary>Smoothing time in seconds, for both angles.</summary>
    public float dampSpeed = 0.1f;

    private float yawVelocity;
    private float pitchVelocity;

    /// <summary>Angular velocities carried between frames (degrees per second).</summary>
    public float YawVelocity => yawVelocity;

    public float PitchVelocity => pitchVelocity;

    /// <summary>
    /// The authoring wiring: the object's only child is the pivot; the pivot's only child is the yaw part,
    /// whose children are the pitch parts. Stops at the first count that is not exactly one.
    /// </summary>
    public void Reset()
    {
        if (Transform.ChildCount != 1)
        {
            return;
        }

        pivot = Transform.GetChild(0);
        if (pivot.ChildCount != 1)
        {
            return;
        }

        yaw = pivot.GetChild(0);
        var parts = new Transform[yaw.ChildCount];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = yaw.GetChild(i);
        }

        pitch = parts;
    }

    protected override void OnUpdate()
    {
        if (target == null || yaw == null || pitch == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (enableYaw)
        {
            var a = LookAngles(target.Position - yaw.Position);
            var c = yaw.LocalEulerAngles;
            var s = dampAngle(c.Z, a.Y, ref yawVelocity, dampSpeed, yawSpeed, dt);
            yaw.LocalEulerAngles = new Vector3(c.X, c.Y, s);
        }

        if (enablePitch && pitch.Length > 0 && pitch[0] != null)
        {
            var a = LookAngles(target.Position - pitch[0].Position);
            var c = pitch[0].LocalEulerAngles;
            var v = dampAngle(c.X, a.X, ref pitchVelocity, dampSpeed, pitchSpeed, dt);
            foreach (var p in pitch)
            {
                if (p != null)
                {
                    p.LocalEulerAngles = new Vector3(v, c.Y, c.Z);
                }
            }
        }
    }

    /// <summary>The Euler angles of the rotation that looks along the direction with the world's up above.</summary>
    private static Vector3 LookAngles(Vector3 direction) =>
        direction.LengthSquared() < 1e-12f ? Vector3.Zero : Euler.ToEuler(Euler.LookRotation(direction, Vector3.UnitY));

    /// <summary>
    /// One step of critically damped smoothing of an angle toward the nearest equivalent of the goal:
    /// smoothing time <paramref name="smoothTime"/>, at most <paramref name="maxSpeed"/> degrees per second,
    /// the velocity carried in <paramref name="velocity"/>; it never passes the goal. The result is not wrapped.
    /// A step of no time changes nothing.
    /// </summary>
    public static float dampAngle(float current, float goal, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        var to = current + Euler.DeltaAngle(current, goal);
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - to, -maxChange, maxChange);
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = current - change + ((change + temp) * decay);

        // Passed the goal: stop on it.
        if ((to - current > 0f) == (output > to))
        {
            output = to;
            velocity = 0f;
        }

        return output;
    }

    /// <summary>Whether the angle <paramref name="A"/>, in [0, 360), lies within <paramref name="D"/> degrees of 0.</summary>
    public static bool AngleInRange(float A, float D)
    {
        if (A > 180f)
        {
            return A >= 360f - D;
        }

        return A == 180f || A <= D;
    }

    /// <summary>Whether <paramref name="angle"/> lies on the arc from <paramref name="A"/> to <paramref name="B"/>
    /// (all brought into [0, 360); an arc whose start is not below its end wraps through 0).</summary>
    public static bool AngleBetween(float angle, float A, float B)
    {
        static float R(float v) => ((v % 360f) + 360f) % 360f;
        var a = R(A);
        var b = R(B);
        var x = R(angle);
        return a < b ? a <= x && x <= b : x <= b || x >= a;
    }
}
