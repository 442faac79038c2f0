/*
 * Checks the turret from its arithmetic up to a whole rig. The first tests call the static angle
 * helpers directly, with the caller keeping the angle and the velocity between steps. The later
 * ones use Build, which makes a small hierarchy, lets Reset wire it and sets a target; the scene's
 * frames then do the aiming. Results are read from the local angles of the head and barrels, or by
 * comparing a barrel's firing direction with the line to the target.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Tests.Platform;

namespace Gatehold.Tests.Combat;

/// <summary>The aiming rig: its smoothing step, its two angle predicates, its wiring and its per-frame aim.</summary>
public sealed class TurretRigTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The range is taken to both sides of zero and its ends count: with 15, both 15 and 345 pass
    /// while 15.5 and 344.5 fail. A range of 0 lets 180 through, so zero does not mean "only angle
    /// zero".
    /// </summary>
    [Theory]
    [InlineData(350f, 15f, true)]
    [InlineData(10f, 15f, true)]
    [InlineData(300f, 15f, false)]
    [InlineData(180f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(15f, 15f, true)]
    [InlineData(15.5f, 15f, false)]
    [InlineData(345f, 15f, true)]
    [InlineData(344.5f, 15f, false)]
    public void AngleInRange_tells_angles_near_zero(float a, float d, bool expected) =>
        Assert.Equal(expected, Turret.AngleInRange(a, d));

    /// <summary>
    /// The inputs are reduced first: 725 becomes 5 and -10 becomes 350, so 725 lies in the arc from
    /// 350 through zero to 20. In the same way 370 to 450 is 10 to 90, which holds 50 but not 100.
    /// Equal ends count as not rising, so 90 to 90 covers the full circle and accepts 100.
    /// </summary>
    [Theory]
    [InlineData(5f, 350f, 20f, true)]
    [InlineData(180f, 350f, 20f, false)]
    [InlineData(350f, 350f, 20f, true)]
    [InlineData(20f, 350f, 20f, true)]
    [InlineData(45f, 10f, 90f, true)]
    [InlineData(5f, 10f, 90f, false)]
    [InlineData(-355f, 350f, 20f, true)]
    [InlineData(725f, -10f, 20f, true)]
    [InlineData(50f, 370f, 450f, true)]
    [InlineData(100f, 370f, 450f, false)]
    [InlineData(100f, 90f, 90f, true)]
    public void AngleBetween_reads_every_angle_modulo_360_and_an_arc_not_rising_wraps_through_zero(float angle, float a, float b, bool expected) =>
        Assert.Equal(expected, Turret.AngleBetween(angle, a, b));

    [Fact]
    public void A_turn_from_rest_keeps_under_its_speed_cap_and_settles_on_the_goal_without_overshoot()
    {
        var v = 0f;
        var angle = 0f;
        var fastest = 0f;
        // At 10 degrees per second a 90-degree turn needs at least 9 s; 12 s leaves time for
        // speeding up and for the slow approach at the end.
        for (var i = 0; i < 60 * 12; i++)
        {
            // The velocity passes by reference from one step to the next; losing it would restart
            // the smoothing on each call.
            var next = Turret.DampAngle(angle, 90f, ref v, 0.1f, 10f, Dt);
            fastest = MathF.Max(fastest, (next - angle) / Dt);
            Assert.True(next <= 90f, $"passed the goal: {next}");
            angle = next;
        }

        Assert.True(fastest <= 10f + 1e-3f, $"turned at {fastest} degrees per second");
        Assert.True(fastest > 9f, "reached its cruising speed");
        Assert.Equal(90f, angle, 2);
    }

    /// <summary>
    /// The result is not wrapped into 0 to 360: it continues from the start angle. From 350 to 10
    /// the short way is +20, so it settles on 370, and from 0 to 270 it is -90.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -10f)]
    [InlineData(350f, 10f, 370f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(-30f, 20f, 20f)]
    public void The_turn_takes_the_short_way_round(float from, float goal, float settlesAt)
    {
        var v = 0f;
        var angle = from;
        var moved = 0f;
        for (var i = 0; i < 60 * 30; i++)
        {
            var next = Turret.DampAngle(angle, goal, ref v, 0.1f, 10f, Dt);
            // Sums the distance covered regardless of direction. It equals the net turn only if
            // the angle never swings back, which the final angle alone would not reveal.
            moved += MathF.Abs(next - angle);
            angle = next;
        }

        Assert.Equal(settlesAt, angle, 2);
        Assert.Equal(MathF.Abs(settlesAt - from), moved, 1);
    }

    /// <summary>
    /// A zero step, as in a paused frame, must give back the same angle and velocity exactly, even
    /// at the goal, where a velocity of 4 might otherwise be cleared. Dividing by the step's length
    /// would give NaN or infinity here.
    /// </summary>
    [Fact]
    public void A_step_of_no_time_changes_neither_the_angle_nor_the_velocity()
    {
        var v = 4f;
        Assert.Equal(30f, Turret.DampAngle(30f, 90f, ref v, 0.1f, 10f, 0f));
        Assert.Equal(4f, v);
        Assert.Equal(90f, Turret.DampAngle(90f, 90f, ref v, 0.1f, 10f, 0f));
        Assert.Equal(4f, v);
    }

    [Fact]
    public void A_fast_smoothing_with_a_high_cap_reaches_the_goal_within_the_second()
    {
        var v = 0f;
        var angle = 0f;
        for (var i = 0; i < 60; i++)
        {
            angle = Turret.DampAngle(angle, 40f, ref v, 0.1f, 1000f, Dt);
        }

        Assert.Equal(40f, angle, 1);
    }

    /// <summary>
    /// Yaw and Pitch hold what Reset wired, not what Build created, so tests that use them also
    /// depend on the wiring.
    /// </summary>
    private sealed class Rig
    {
        public required Scene Scene { get; init; }

        public required Turret Turret { get; init; }

        public required Transform Target { get; init; }

        public required Transform Yaw { get; init; }

        public required Transform[] Pitch { get; init; }
    }

    /// <summary>A rig as the models build it: the pivot turned so its z is up and its -y looks down the road.</summary>
    private static Rig Build(int pitchParts, Vector3 targetAt)
    {
        Turret? turret = null;
        Transform? target = null;
        var scene = TestScene.New(s =>
        {
            var root = s.CreateObject("Rig");
            var pivot = s.CreateObject("Pivot", root.Transform);
            pivot.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var yaw = s.CreateObject("Yaw", pivot.Transform);
            // With zero parts the head has no children, which is the case of a rig without
            // barrels.
            for (var i = 0; i < pitchParts; i++)
            {
                s.CreateObject($"Barrel{i}", yaw.Transform);
            }

            turret = root.AddComponent<Turret>();
            // Reset reads the hierarchy, so it must come after the pivot, head and barrels exist.
            turret.Reset();
            // The target is a root object, not a part of the rig, so it stays in place when a test
            // moves the rig.
            target = s.CreateObject("Target").Transform;
            target.Position = targetAt;
            turret.Target = target;
        });
        return new Rig { Scene = scene, Turret = turret!, Target = target!, Yaw = turret!.Yaw!, Pitch = turret.Pitch! };
    }

    [Fact]
    public void The_wiring_takes_the_only_child_as_pivot_its_only_child_as_yaw_and_the_yaw_s_children_as_barrels()
    {
        var rig = Build(2, new Vector3(0f, 0f, 5f));
        Assert.Equal("Pivot", rig.Turret.Pivot!.GameObject.Name);
        Assert.Equal("Yaw", rig.Yaw.GameObject.Name);
        Assert.Equal(["Barrel0", "Barrel1"], rig.Pitch.Select(p => p.GameObject.Name));

        // Two children at the top: nothing is wired.
        var t = TestScene.New(s =>
        {
            var root = s.CreateObject("Root");
            s.CreateObject("A", root.Transform);
            s.CreateObject("B", root.Transform);
            root.AddComponent<Turret>().Reset();
        }).FindFirst<Turret>()!;
        Assert.Null(t.Pivot);
        Assert.Null(t.Yaw);

        // A pivot with two children: the pivot is wired, the rest is left as it was.
        var kept = Array.Empty<Transform>();
        var u = TestScene.New(s =>
        {
            var root = s.CreateObject("Root");
            var pivot = s.CreateObject("P", root.Transform);
            s.CreateObject("A", pivot.Transform);
            s.CreateObject("B", pivot.Transform);
            var c = root.AddComponent<Turret>();
            // Set before Reset, so the last assertion sees whether the caller's array is still in
            // place.
            c.Pitch = kept;
            c.Reset();
        }).FindFirst<Turret>()!;
        Assert.Equal("P", u.Pivot!.GameObject.Name);
        Assert.Null(u.Yaw);
        Assert.Same(kept, u.Pitch);
    }

    [Fact]
    public void The_rig_turns_its_head_to_the_target_s_heading_and_tilts_every_barrel_to_its_elevation()
    {
        // A target to the right and below: heading 45 degrees, looking down.
        var rig = Build(2, new Vector3(5f, -2f, 5f));
        // Gives one barrel a stray sideways turn; the loop below expects Y back at 0, so aiming
        // must set the whole local rotation and not just the tilt.
        rig.Pitch[1].LocalEulerAngles = new Vector3(0f, 30f, 0f);
        rig.Turret.YawSpeed = 1000f;
        rig.Turret.PitchSpeed = 1000f;
        rig.Scene.Frames(180);

        Assert.Equal(45f, rig.Yaw.LocalEulerAngles.Z, 1);
        // The target is 2 below and sqrt(5 x 5 + 5 x 5), about 7.07, away on the ground, which
        // gives about 15.8 degrees. Looking down is a positive X angle.
        var elevation = MathF.Atan2(2f, MathF.Sqrt(50f)) * 180f / MathF.PI;
        foreach (var p in rig.Pitch)
        {
            Assert.Equal(elevation, p.LocalEulerAngles.X, 1);
            Assert.Equal(0f, p.LocalEulerAngles.Y, 2);
        }

        // The barrel's -y, the way it fires, points at the target.
        var muzzle = Vector3.Transform(-Vector3.UnitY, rig.Pitch[0].Rotation);
        var toTarget = Vector3.Normalize(rig.Target.Position - rig.Pitch[0].Position);
        Assert.True(Vector3.Dot(muzzle, toTarget) > 0.999f, $"aims along {muzzle}, the target is along {toTarget}");
    }

    [Fact]
    public void Switches_and_pauses_leave_the_parts_they_cover_alone()
    {
        var rig = Build(1, new Vector3(5f, -2f, 5f));
        // The unused parts are compared with exactly 0, since a part that is left alone must not
        // receive even a tiny write. The tilt still works with the head switched off, and the head
        // still turns without barrels.
        rig.Turret.EnableYaw = false;
        rig.Scene.Frames(60);
        Assert.Equal(0f, rig.Yaw.LocalEulerAngles.Z);
        Assert.NotEqual(0f, rig.Pitch[0].LocalEulerAngles.X);

        var noBarrels = Build(0, new Vector3(5f, -2f, 5f));
        noBarrels.Scene.Frames(60);
        Assert.NotEqual(0f, noBarrels.Yaw.LocalEulerAngles.Z);

        var paused = Build(1, new Vector3(5f, -2f, 5f));
        paused.Scene.Time.TimeScale = 0f;
        paused.Scene.Frames(60);
        Assert.Equal(0f, paused.Yaw.LocalEulerAngles.Z);
        Assert.Equal(0f, paused.Pitch[0].LocalEulerAngles.X);

        var noTarget = Build(1, new Vector3(5f, -2f, 5f));
        noTarget.Turret.Target = null;
        noTarget.Scene.Frames(60);
        Assert.Equal(0f, noTarget.Yaw.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData("target moved")]
    [InlineData("rig moved")]
    [InlineData("barrel turned")]
    [InlineData("head turned")]
    [InlineData("barrel slid")]
    public void A_settled_rig_wakes_when_anything_it_aims_by_changes(string change)
    {
        var rig = Build(2, new Vector3(5f, -2f, 5f));
        rig.Turret.YawSpeed = 1000f;
        rig.Turret.PitchSpeed = 1000f;
        // Long enough at these speeds for the aim to come to rest, so the change that follows
        // meets a settled rig.
        rig.Scene.Frames(600);
        var heading = rig.Yaw.LocalEulerAngles.Z;
        var tilt = rig.Pitch[1].LocalEulerAngles.X;

        switch (change)
        {
            case "target moved":
                // Mirrors the target to the other side, so the heading has to go from 45 to -45
                // degrees.
                rig.Target.Position = new Vector3(-5f, -2f, 5f);
                break;
            case "rig moved":
                rig.Turret.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
                break;
            case "barrel turned":
                // Only the second barrel is disturbed. The first still aims correctly, so a check
                // of that one alone would miss this change.
                rig.Pitch[1].LocalEulerAngles = new Vector3(70f, 0f, 0f);
                break;
            case "head turned":
                rig.Yaw.LocalEulerAngles = new Vector3(0f, 0f, 200f);
                break;
            case "barrel slid":
                // The head's local z points up, so the first barrel rises 30 above the rig and
                // must look down at about 77.5 degrees, far steeper than before.
                rig.Pitch[0].LocalPosition = new Vector3(0f, 0f, 30f);
                break;
        }

        rig.Scene.Frames(600);
        // The direction comes from the second barrel but the line to the target starts at the
        // first: the elevation is worked out from the first barrel and shared, which matters once
        // the barrels are apart.
        var muzzle = Vector3.Transform(-Vector3.UnitY, rig.Pitch[1].Rotation);
        var toTarget = Vector3.Normalize(rig.Target.Position - rig.Pitch[0].Position);
        Assert.True(Vector3.Dot(muzzle, toTarget) > 0.999f, $"{change}: aims along {muzzle}, the target is along {toTarget}");
        Assert.Equal(rig.Pitch[0].LocalRotation, rig.Pitch[1].LocalRotation);
        // These two changes disturb a part without moving the goal, so the rig must return to the
        // recorded angles. The other three change the goal itself.
        if (change is "barrel turned" or "head turned")
        {
            Assert.Equal(heading, rig.Yaw.LocalEulerAngles.Z, 2);
            Assert.Equal(tilt, rig.Pitch[1].LocalEulerAngles.X, 2);
        }
    }
}
