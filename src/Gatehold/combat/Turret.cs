using System.Runtime.Intrinsics;

namespace Gatehold.Combat;

/// <summary>
/// An aiming rig for a turret model: a pivot, under it a yaw part that turns about its own z axis to the
/// target's heading, and under that the pitch parts (barrels) that tilt about their x axis to the target's
/// elevation. Both angles glide toward the target with critically damped smoothing and a capped speed.
/// The rig is configured by the model that carries it; the game never sets its target.
/// </summary>
[OnlyLooks]
public sealed class Turret : Component
{
    public Transform? Target;
    public Transform? Pivot;
    public Transform? Yaw;
    public Transform[]? Pitch;
    public bool EnablePitch = true;
    public bool EnableYaw = true;

    /// <summary>Degrees per second at most.</summary>
    public float YawSpeed = 10f;

    public float PitchSpeed = 10f;

    /// <summary>Smoothing time in seconds, for both angles.</summary>
    public float DampSpeed = 0.1f;

    private float yawVelocity;
    private float pitchVelocity;

    protected override void OnReused()
    {
        yawVelocity = 0f;
        pitchVelocity = 0f;
        rest = default;
    }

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

        Pivot = Transform.GetChild(0);
        if (Pivot.ChildCount != 1)
        {
            return;
        }

        Yaw = Pivot.GetChild(0);
        var parts = new Transform[Yaw.ChildCount];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Yaw.GetChild(i);
        }

        Pitch = parts;
    }

    protected override void OnUpdate()
    {
        if (Target == null || Yaw == null || Pitch == null || Target.GameObject.IsDestroyed)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (rest.Holds(this, dt))
        {
            // Settled, and nothing the step reads has changed: it would write what is already there.
            return;
        }

        var yawBefore = Yaw.LocalRotation;
        var velocities = (yawVelocity, pitchVelocity);
        var pitchMoved = false;
        if (EnableYaw)
        {
            var a = LookAngles(Target.Position - Yaw.Position);
            var c = Yaw.LocalEulerAngles;
            var s = DampAngle(c.Z, a.Y, ref yawVelocity, DampSpeed, YawSpeed, dt);
            Yaw.LocalEulerAngles = new Vector3(c.X, c.Y, s);
        }

        if (EnablePitch && Pitch.Length > 0 && Pitch[0] != null)
        {
            var a = LookAngles(Target.Position - Pitch[0].Position);
            var c = Pitch[0].LocalEulerAngles;
            var v = DampAngle(c.X, a.X, ref pitchVelocity, DampSpeed, PitchSpeed, dt);
            foreach (var p in Pitch)
            {
                if (p != null)
                {
                    var before = p.LocalRotation;
                    p.LocalEulerAngles = new Vector3(v, c.Y, c.Z);
                    pitchMoved |= !RigRest.Same(before, p.LocalRotation);
                }
            }
        }

        var settled = !pitchMoved && RigRest.Same(yawBefore, Yaw.LocalRotation) && velocities == (yawVelocity, pitchVelocity);
        rest.Note(this, dt, settled);
    }

    // What a step of a settled rig read: while all of it is the same, the step is skipped.
    private RigRest rest;

    private struct RigRest
    {
        private bool settled;
        private Transform? target;
        private Transform? yaw;
        private Transform[]? pitch;
        private Vector3 targetAt;
        private Vector3 yawAt;
        private Vector3 pitchAt;
        private Quaternion yawRotation;
        private Quaternion pitchRotation;
        private float dt;
        private (bool, bool, float, float, float) settings;

        public readonly bool Holds(Turret rig, float deltaTime)
        {
            if (!settled || !ReferenceEquals(target, rig.Target) || !ReferenceEquals(yaw, rig.Yaw) || !ReferenceEquals(pitch, rig.Pitch)
                || BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(deltaTime)
                || settings != Settings(rig) || !Same(yawRotation, yaw!.LocalRotation))
            {
                return false;
            }

            foreach (var p in pitch!)
            {
                if (!Same(pitchRotation, p.LocalRotation))
                {
                    return false;
                }
            }

            return Same(targetAt, target!.Position) && Same(yawAt, yaw.Position) && Same(pitchAt, pitch[0].Position);
        }

        public void Note(Turret rig, float deltaTime, bool nothingMoved)
        {
            // Only the plain rig rests: both axes on and every pitch part present.
            settled = nothingMoved && rig.EnableYaw && rig.EnablePitch && rig.Pitch!.Length > 0 && Array.IndexOf(rig.Pitch, null) < 0;
            if (!settled)
            {
                return;
            }

            target = rig.Target;
            yaw = rig.Yaw;
            pitch = rig.Pitch;
            targetAt = target!.Position;
            yawAt = yaw!.Position;
            pitchAt = pitch![0].Position;
            yawRotation = yaw.LocalRotation;
            pitchRotation = pitch[0].LocalRotation;
            dt = deltaTime;
            settings = Settings(rig);
        }

        private static (bool, bool, float, float, float) Settings(Turret rig) => (rig.EnableYaw, rig.EnablePitch, rig.DampSpeed, rig.YawSpeed, rig.PitchSpeed);

        public static bool Same(Quaternion a, Quaternion b) => Same(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W));

        public static bool Same(Vector3 a, Vector3 b) => Same(new Vector4(a, 0f), new Vector4(b, 0f));

        // Bit for bit: the step is repeated exactly only if its inputs are.
        private static bool Same(Vector4 a, Vector4 b) => Vector128.AsInt32(Vector128.AsVector128(a)) == Vector128.AsInt32(Vector128.AsVector128(b));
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
    public static float DampAngle(float current, float goal, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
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

    /// <summary>Whether the angle <paramref name="a"/>, in [0, 360), lies within <paramref name="d"/> degrees of 0.</summary>
    public static bool AngleInRange(float a, float d)
    {
        if (a > 180f)
        {
            return a >= 360f - d;
        }

        return a == 180f || a <= d;
    }

    /// <summary>Whether <paramref name="angle"/> lies on the arc from <paramref name="from"/> to <paramref name="to"/>
    /// (all brought into [0, 360); an arc whose start is not below its end wraps through 0).</summary>
    public static bool AngleBetween(float angle, float from, float to)
    {
        static float R(float v) => ((v % 360f) + 360f) % 360f;
        var a = R(from);
        var b = R(to);
        var x = R(angle);
        return a < b ? a <= x && x <= b : x <= b || x >= a;
    }
}
