/*
 * Checks the easing curves and the life of tweens: when they start, how they loop, how they are
 * stopped and what their completions may do. A test makes a scene, starts tweens on objects in it
 * and moves time on with Run or single frames. The usual step of 0.25 s is exact in binary, so
 * expected positions can be worked out by hand. Scenes are not shared between tests, which lets
 * RunningCount and ExceptionCount be compared with absolute numbers.
 */
using System.Numerics;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class TweenTests
{
    private const float Eps = 1e-3f;

    private static Scene NewScene() =>
        new("t", new GameContext(null, new MemoryPreferenceStore(), new GameLog(null, false), 1, 1080, 1920));

    /// <summary>
    /// Rounds to whole frames, since a plain cast could lose one when the division lands just below
    /// a whole number. 0.5 s is two frames of 0.25 s; anything under half a step runs none.
    /// </summary>
    private static void Run(Scene scene, float seconds, float dt = 0.25f)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            scene.Frame(dt);
        }
    }

    /// <summary>
    /// The transform is handed out of the build callback through a captured variable, so this
    /// relies on Build running the callback before it returns.
    /// </summary>
    private static Transform Box(Scene scene, string name = "box")
    {
        Transform? t = null;
        scene.Build(s => t = s.Create<MeshRenderer>(name).Transform);
        return t!;
    }

    // ---- eases -----------------------------------------------------------------------------

    public static TheoryData<Ease> AllEases()
    {
        // Taken from the enum, so a newly added ease is tested at both ends without being listed
        // here.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
    }

    /// <summary>
    /// The values follow from the formulas. InOutCubic at 0.75 is 1 - (2 * 0.25)^3 / 2 = 0.9375,
    /// and InSine at 0.5 is 1 - cos 45° = 0.2929. OutBounce first reaches 1 at 1 / 2.75; InBounce
    /// is its mirror image, so it is back at 0 at 1 minus that time.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - (1f / 2.75f), 0f)]
    public void Eases_pass_their_characteristic_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    [Fact]
    public void Back_eases_overshoot_and_out_bounce_touches_1_before_the_end_without_passing_it()
    {
        float outBackMax = 0f, inBackMin = 0f, bounceMax = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            outBackMax = MathF.Max(outBackMax, Easing.Evaluate(Ease.OutBack, t));
            inBackMin = MathF.Min(inBackMin, Easing.Evaluate(Ease.InBack, t));
            bounceMax = MathF.Max(bounceMax, Easing.Evaluate(Ease.OutBounce, t));
        }

        // Overshoot 1.70158 peaks about 10 % past the end.
        Assert.InRange(outBackMax, 1.09f, 1.11f);
        // InBack mirrors OutBack, so it dips about 10 % below 0 before it sets off.
        Assert.InRange(inBackMin, -0.11f, -0.09f);
        Assert.True(bounceMax <= 1f + 1e-5f);
        // 0.6 lies between the touches at 1 / 2.75 = 0.364 and 2 / 2.75 = 0.727, where the curve
        // has to drop again. This tells a bounce from a curve that merely stays at 1.
        Assert.True(Easing.Evaluate(Ease.OutBounce, 0.6f) < 1f);
    }

    // ---- timing ----------------------------------------------------------------------------

    private sealed class StartsTweenOnStart : Component
    {
        /// <summary>
        /// Creating the tween from OnStart puts its birth inside a running frame, the case where it
        /// could wrongly be stepped at once.
        /// </summary>
        protected override void OnStart() => Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
    }

    [Fact]
    public void A_tween_takes_its_start_values_and_first_step_in_the_frame_after_it_was_created()
    {
        var scene = NewScene();
        Transform t = null!;
        scene.Build(s => t = s.Create<StartsTweenOnStart>("mover").Transform);

        // This frame runs OnStart. The tween then counts as running but has not moved; with a
        // first step it would already stand at 0.25.
        scene.Frame(0.25f);
        Assert.Equal(0f, t.Position.X, Eps);
        Assert.Equal(1, scene.Tweens.RunningCount);

        scene.Frame(0.25f);
        Assert.Equal(0.25f, t.Position.X, Eps);

        // The default ease is out-quad: halfway in time is three quarters of the way.
        var other = Box(scene, "other");
        // Moved by someone else before the tween began: it starts from there.
        other.TweenMoveY(4f, 1f);
        other.Position = new Vector3(0f, 2f, 0f);
        Run(scene, 0.5f);
        // It goes from 2 to 4, so half the time gives 2 + 2 * 0.75 = 3.5. X stays 0 because a
        // tween on Y leaves the other axes alone.
        Assert.Equal(2f + (2f * 0.75f), other.Position.Y, Eps);
        Assert.Equal(0f, other.Position.X, Eps);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_values_when_the_delay_is_over()
    {
        var scene = NewScene();
        var t = Box(scene);
        var done = 0;
        t.TweenMove(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);

        Run(scene, 0.25f);
        Assert.Equal(0f, t.Position.Z);
        // Moved halfway through the delay. Start values taken at creation would pull the box back
        // to 0 when the tween begins.
        t.Position = new Vector3(0f, 0f, 2f);
        Run(scene, 0.25f);
        Assert.Equal(2f, t.Position.Z, Eps);

        Run(scene, 0.5f);
        // Half of the way from 2 to 10 is 6; a start at 0 would give 5.
        Assert.Equal(6f, t.Position.Z, Eps);
        Run(scene, 0.5f);
        Assert.Equal(10f, t.Position.Z, Eps);
        Assert.Equal(1, done);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    [Fact]
    public void A_real_time_tween_runs_at_time_scale_0_while_a_game_time_tween_stands_still()
    {
        var scene = NewScene();
        var real = Box(scene, "real");
        var game = Box(scene, "game");
        var realDone = 0;
        real.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetRealTime().OnComplete(() => realDone++);
        game.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        scene.Time.TimeScale = 0f;

        Run(scene, 0.5f);
        Assert.Equal(0.5f, real.Position.X, Eps);
        // Compared without a tolerance, as no game time has passed that could move it even
        // slightly.
        Assert.Equal(0f, game.Position.X);

        Run(scene, 0.5f);
        Assert.Equal(1, realDone);
        Assert.Equal(0f, game.Position.X);

        // The game tween now needs its full second, which shows that the frozen time was not made
        // up for.
        scene.Time.TimeScale = 1f;
        Run(scene, 1f);
        Assert.Equal(1f, game.Position.X, Eps);
    }

    // ---- loops -----------------------------------------------------------------------------

    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 0.5f, 1f)]
    [InlineData(LoopType.Restart, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 1.5f, 1.5f, 3f)]
    public void Three_loops_play_as_their_type_says_and_complete_once_at_the_end_without_drift(LoopType type, float at, float expected, float final)
    {
        const float dt = 1f / 60;
        var scene = NewScene();
        var t = Box(scene);
        var done = 0;
        t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => done++);

        Run(scene, at, dt);
        // At 1.25 s a yoyo is a quarter into its second loop, which runs backwards: 1 - 0.25 =
        // 0.75. An incremental loop starts where the last one ended, so 1.5 s gives 1.5. The
        // tolerance covers roughly one step of 1/60.
        Assert.Equal(expected, t.LocalPosition.X, 0.02f);

        // 180 steps of 1/60 s make 3 s: the last loop ends in the 180th step, not later.
        var steps = (int)MathF.Round(at / dt);
        // Goes on from the frames Run has played, up to 179 in all: for 1.5 s that is 90 done and
        // 89 to go.
        for (var i = steps; i < 179; i++)
        {
            scene.Frame(dt);
        }

        Assert.Equal(0, done);
        scene.Frame(dt);
        Assert.Equal(1, done);
        // Three loops leave a yoyo at its far end, since the third runs forwards again, and take
        // an incremental tween to 3 * 1.
        Assert.Equal(final, t.LocalPosition.X, 1e-5f);
        Run(scene, 1f, dt);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_endless_incremental_rotation_keeps_turning_by_its_change_every_loop()
    {
        var scene = NewScene();
        var t = Box(scene);
        var done = 0;
        t.TweenRotate(new Vector3(0f, 90f, 0f), 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => done++);

        // Loops of 0.4 s in steps of 0.25 s: the time past each loop's end carries into the next.
        Run(scene, 1f);
        // 1 s is 2.5 loops of 90°, so 225°. Dropping the time left over at a loop's end would make
        // it fall behind.
        Assert.Equal(225f, t.EulerAngles.Y, 0.01f);
        Run(scene, 40f);
        // 40 s more are 100 loops or 9000°, which is 25 whole turns, so the yaw is the same again.
        // The wider tolerance leaves room for rounding over that many steps.
        Assert.Equal(225f + (100f * 90f % 360f), t.EulerAngles.Y, 0.05f);
        Assert.True(scene.Tweens.RunningCount == 1 && done == 0);
    }

    /// <summary>
    /// Fast takes the nearest way: 360 equals 0, so nothing turns, and 270 is reached over -90,
    /// passing 315 halfway. FastBeyond360 goes through the numbers as given, so halfway is 180 or
    /// 135.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 360f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 360f, 180f)]
    [InlineData(RotateMode.Fast, 270f, 315f)]
    [InlineData(RotateMode.FastBeyond360, 270f, 135f)]
    public void Rotate_modes_take_the_short_way_or_the_angles_themselves(RotateMode mode, float targetYaw, float yawHalfway)
    {
        var scene = NewScene();
        var t = Box(scene);
        t.TweenLocalRotate(new Vector3(0f, targetYaw, 0f), 1f, mode).SetEase(Ease.Linear);

        Run(scene, 0.5f);
        // Compares the difference between angles, because 0 and 360 are the same direction but not
        // the same number.
        Assert.Equal(0f, Euler.DeltaAngle(yawHalfway, t.LocalEulerAngles.Y), 0.01f);
        Run(scene, 0.5f);
        Assert.Equal(0f, Euler.DeltaAngle(targetYaw, t.LocalEulerAngles.Y), 0.01f);
    }

    [Fact]
    public void A_punch_swings_the_scale_and_ends_exactly_at_the_start_scale()
    {
        var scene = NewScene();
        var t = Box(scene);
        t.LocalScale = new Vector3(2f, 2f, 2f);
        t.TweenPunchScale(new Vector3(-0.1f, -0.1f, -0.1f), 2f, vibrato: 2, elasticity: 1f).SetEase(Ease.OutSine);

        var lowest = 2f;
        var highest = 2f;
        // 120 frames of 1/60 s cover the 2 s of the punch exactly, so the loop sees the whole
        // swing and its end.
        for (var i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60);
            lowest = MathF.Min(lowest, t.LocalScale.X);
            highest = MathF.Max(highest, t.LocalScale.X);
        }

        // The scale must leave 2 on both sides: a punch that only shrank and came back would fail
        // the second check.
        Assert.True(lowest < 1.95f, $"lowest {lowest}");
        Assert.True(highest > 2.01f, $"highest {highest}");
        // Exact on purpose: even a tiny rest would add up on objects that are punched again and
        // again.
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    // ---- stopping ----------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_all_tweens_of_an_object_skips_their_completions_unless_asked_to_complete(bool complete)
    {
        var scene = NewScene();
        UiImage image = null!;
        UiRect rect = null!;
        Transform other = null!;
        scene.Build(s =>
        {
            var canvas = s.Create<UiCanvas>("canvas");
            rect = s.Create<UiRect>("hand", canvas.Transform);
            image = rect.GameObject.AddComponent<UiImage>();
            other = s.Create<MeshRenderer>("other").Transform;
        });
        var done = 0;
        image.Alpha = 0f;
        image.TweenFade(1f, 1f).OnComplete(() => done++);
        // Has no completion callback, so completing the hand's tweens raises the count by two, not
        // three.
        rect.TweenAnchorPos(new Vector2(100f, 50f), 2f).SetLoops(-1, LoopType.Yoyo);
        rect.Transform.TweenPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 1f).OnComplete(() => done++);
        var untouched = other.TweenMoveX(1f, 1f).OnComplete(() => done++);
        Run(scene, 0.5f);

        // Fade, glide and punch act on an image, a rect and a transform, yet they count as one
        // object's tweens because these share a GameObject.
        Assert.Equal(3, rect.GameObject.TweenKill(complete));
        Assert.Equal(complete ? 2 : 0, done);
        if (complete)
        {
            // Each jumps to its end: the fade to 1, the endless glide to the end of its present loop, the punch home.
            Assert.Equal(1f, image.Alpha);
            Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
            Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        }
        else
        {
            // Out-quad at half time; a plain kill leaves the value where it was.
            Assert.Equal(0.75f, image.Alpha, Eps);
        }

        Assert.True(untouched.IsActive);

        var alpha = image.Alpha;
        Run(scene, 1f);
        Assert.Equal(alpha, image.Alpha);
        // The other object's tween ends during this run and adds one to the 2 or 0 from before.
        Assert.Equal(complete ? 3 : 1, done);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_is_dropped_without_its_completion()
    {
        var scene = NewScene();
        var t = Box(scene);
        Light light = null!;
        scene.Build(s => light = s.Create<Light>("sun"));
        var done = 0;
        var handle = t.TweenMove(Vector3.One, 1f).OnComplete(() => done++);
        light.TweenIntensity(0.2f, 1f).OnComplete(() => done++);
        scene.Frame(0.25f);

        // Covers two ways of losing a target: here the whole object goes, below only the light
        // component.
        scene.Destroy(t.GameObject);
        scene.Destroy(light);
        Run(scene, 2f);

        Assert.False(handle.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, scene.Tweens.RunningCount);
        // Stepping a tween whose target is gone must not throw either, which the dropped
        // completions alone would not show.
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_does_not_touch_the_tween_that_reuses_its_storage()
    {
        var scene = NewScene();
        var t = Box(scene);
        var old = t.TweenMoveX(5f, 0.25f);
        scene.Frame(0.25f);
        Assert.False(old.IsActive);

        // The finished tween's storage is reused by the next one.
        var done = 0;
        var fresh = t.TweenMoveX(0f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Each call goes through the stale handle and must do nothing. If one got through, the new
        // tween would loop, wait 5 s, add 100 to the count or be ended early.
        old.SetLoops(-1).SetDelay(5f).OnComplete(() => done += 100).Kill(complete: true);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);

        Run(scene, 1f);
        Assert.Equal(0f, t.Position.X, Eps);
        Assert.Equal(1, done);
    }

    // ---- completions -------------------------------------------------------------------------

    [Fact]
    public void A_faulty_completion_is_reported_and_a_tween_started_in_a_completion_runs_from_the_next_frame()
    {
        var scene = NewScene();
        var t = Box(scene);
        Tween chained = default;
        t.TweenMoveY(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Ends in the same frame as the faulty one, so it also shows that an exception does not
        // keep other tweens from completing.
        t.TweenMoveX(1f, 0.25f).OnComplete(() => chained = t.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear));

        scene.Frame(0.25f);
        Assert.Equal(1, scene.ExceptionCount);
        Assert.True(chained.IsActive);
        Assert.Equal(1f, t.Position.X, Eps);

        // The chained tween goes from 1 to 2 in 0.5 s, so one frame brings it to 1.5. A step in
        // the frame of its creation would have put it ahead.
        scene.Frame(0.25f);
        Assert.Equal(1.5f, t.Position.X, Eps);
        scene.Frame(0.25f);
        Assert.Equal(2f, t.Position.X, Eps);
        Assert.False(chained.IsActive);
    }

    [Fact]
    public void A_template_in_no_scene_cannot_be_tweened()
    {
        // Made with new and added to no scene, so there is nothing to run its tweens. Starting one
        // throws with the object's name in the message, while killing finds none and returns 0.
        var template = new GameObject("template");
        var e = Assert.Throws<InvalidOperationException>(() => template.Transform.TweenMove(Vector3.One, 1f));
        Assert.Contains("template", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, template.TweenKill());
    }

    [Fact]
    public void A_float_tween_drives_its_setter_and_dies_with_its_target()
    {
        var scene = NewScene();
        var t = Box(scene);
        var value = 0f;
        var holder = t.GameObject.GetComponent<MeshRenderer>()!;
        // The setter only writes a local variable, so the holder is what ties this tween to an
        // object.
        scene.Tweens.Float(10f, 20f, 1f, v => value = v, holder).SetEase(Ease.Linear);

        Run(scene, 0.5f);
        Assert.Equal(15f, value, Eps);
        // Finds the tween through the object although it was given the renderer, and the value
        // then stays at 15.
        Assert.Equal(1, scene.Tweens.KillAll(t.GameObject));
        Run(scene, 0.5f);
        Assert.Equal(15f, value, Eps);
    }
}
