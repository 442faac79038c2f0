/*
 * Drives the effects frame by frame and reads back positions, labels, object counts and log lines.
 * xUnit makes a new instance of the class for each test case, so the constructor starts a fresh
 * host on the small scene registered below and Dispose ends it; a changed time scale, language or
 * factory list doesn't carry over through the host. Most tests take a factory or a service from
 * that scene, start an effect, step a counted number of frames and then assert. The rotator test
 * builds a separate scene, and the curve tests evaluate bare curves without stepping anything.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.SceneSetup;
using Gatehold.Tests.Platform;
using static Gatehold.Combat.AnimationManager;

namespace Gatehold.Tests.Combat;

/// <summary>The effects on a scene of their own: the play camera and <see cref="Effects.Build"/>.</summary>
public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// This doubles as the rest position that the shake test compares with exactly and as the point
    /// the banner test measures towards, so moving the camera moves both expectations.
    /// </summary>
    private static readonly Vector3 CameraAt = new(0f, 7.48f, -7.18f);
    private readonly GameHost host;

    /// <summary>
    /// The catalog is static and shared by the tests, but it holds only the recipe: the callback
    /// runs against the scene being built, so hosts don't share the objects made here.
    /// </summary>
    private static readonly SceneCatalog Scenes = GameScenes.Catalog().Register("EffectsTest", s =>
    {
        var cam = s.Create<Camera>("Main Camera");
        cam.Transform.Position = CameraAt;
        cam.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        Effects.Build(s);
    });

    public EffectsTests() => host = GameHost.Start(new HostOptions { Scenes = Scenes, Scene = "EffectsTest" });

    private Scene Scene => host.Scene;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Hit_number_rises_from_3_to_5_stands_still_while_paused_and_is_gone_after_1_s()
    {
        // Y starts at 3, and X and Z are deliberately not zero, so the closing assertions can show
        // that the number moves along Y alone.
        var copy = Scene.Factories.Make(Effects.HitTextName, new Vector3(0.5f, 3f, 6f), Quaternion.Identity)!;
        var item = copy.GetComponent<HitTextItem>()!;
        item.Init("12");
        Assert.Equal("12", item.Text!.Text);

        // Tracks the highest point over the frames that run, because the rise passes its end value
        // before settling and the last position alone would not show it.
        var top = 0f;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            top = MathF.Max(top, copy.Transform.Position.Y);
        }

        // The 90 paused frames are longer than the number's whole life. If it ran on real time it
        // would move and be destroyed here.
        Scene.Time.TimeScale = 0f;
        var held = copy.Transform.Position;
        host.Step(90);
        Assert.Equal(held, copy.Transform.Position);
        Assert.False(copy.IsDestroyed);

        Scene.Time.TimeScale = 1f;
        // 20 frames before the pause and 39 after make 59, so the number must still exist; the
        // next step is the 60th, which completes one second and removes it.
        for (var i = 0; i < 39; i++)
        {
            host.Step();
            top = MathF.Max(top, copy.Transform.Position.Y);
        }

        Assert.False(copy.IsDestroyed);
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(5f, copy.Transform.Position.Y, 1e-4f);
        Assert.Equal(0.5f, copy.Transform.Position.X, 1e-5f);
        Assert.Equal(6f, copy.Transform.Position.Z, 1e-5f);
        // The number ends at 5, so a peak between 5.01 and 5.25 proves a small overshoot and also
        // bounds it.
        Assert.InRange(top, 5.01f, 5.25f);
        Assert.Equal(0, host.Exceptions);
    }

    [Fact]
    public void Boss_turned_by_180_faces_the_other_way_and_its_banner_faces_the_camera()
    {
        var am = host.GetService<AnimationManager>()!;
        var turned = am.AnimStart(new Vector3(0f, 3f, 0f), new Vector3(0f, 180f, 0f), AnimType.Boss)!;
        var straight = am.AnimStart(new Vector3(0f, 3f, 0f), Vector3.Zero, AnimType.Boss)!;
        host.Step();

        Assert.Null(turned.Transform.Parent);
        Assert.Equal(new Vector3(0f, 3f, 0f), turned.Transform.Position);
        Assert.Equal(-1f, Vector3.Dot(turned.Transform.Forward, straight.Transform.Forward), 1e-4f);

        // The dot product of two unit vectors: near 1 when the banner looks straight at the
        // camera, below 0 when it looks away. The untouched copy gives the negative case, which
        // shows that the half turn is what brings the banner round.
        float Facing(GameObject effect)
        {
            var banner = effect.FindChild("Banner")!.Transform;
            return Vector3.Dot(banner.Forward, Vector3.Normalize(CameraAt - banner.Position));
        }

        Assert.True(Facing(turned) > 0.99f, $"banner of the turned copy faces the camera by {Facing(turned)}");
        Assert.True(Facing(straight) < 0f);
        Assert.Equal("BOSS", turned.GetComponentInChildren<Label3D>()!.Text);
    }

    [Theory]
    [InlineData(AnimType.Coin)]
    [InlineData(AnimType.LevelUp)]
    [InlineData(AnimType.Boss)]
    public void Every_kind_of_effect_removes_itself(AnimType kind)
    {
        // One frame runs before counting, so whatever the scene adds in its first frame belongs to
        // the baseline and is not taken for a leak of the effect.
        host.Step();
        var objects = CountObjects(Scene);
        var components = Scene.ComponentCount;

        var copy = host.GetService<AnimationManager>()!.AnimStart(new Vector3(0f, 0.5f, 9f), Vector3.Zero, kind)!;
        host.Step();
        Assert.True(CountObjects(Scene) > objects);

        host.RunSeconds(2.5f);
        Assert.True(copy.IsDestroyed);
        // Comparing whole-scene counts catches children or components left behind even when the
        // returned root itself is destroyed.
        Assert.Equal(objects, CountObjects(Scene));
        Assert.Equal(components, Scene.ComponentCount);
        Assert.Equal(0, host.Exceptions);
    }

    [Theory]
    [InlineData(AnimType.LevelUp, "en", "LEVEL UP!")]
    [InlineData(AnimType.Boss, "en", "BOSS")]
    [InlineData(AnimType.Boss, "es", "JEFE")]
    [InlineData(AnimType.LevelUp, "ru", "НОВЫЙ УРОВЕНЬ!")]
    public void Each_banner_reads_its_own_words_in_the_language_in_use(AnimType kind, string code, string expected)
    {
        // The language is chosen before the effect starts, and the label is read after a frame has
        // passed.
        Scene.Context.Texts.Use(code);
        var copy = host.GetService<AnimationManager>()!.AnimStart(new Vector3(0f, 0.5f, 9f), Vector3.Zero, kind)!;
        host.Step();
        Assert.Equal(expected, copy.GetComponentInChildren<Label3D>()!.Text);
    }

    [Fact]
    public void A_kind_without_factory_plays_nothing_and_says_so()
    {
        // The single null entry leaves Boss without a factory whether its index lands on that
        // entry or past the end.
        host.GetService<AnimationManager>()!.Anims = [null];
        Assert.Null(host.GetService<AnimationManager>()!.AnimStart(Vector3.Zero, Vector3.Zero, AnimType.Boss));
        Assert.True(host.Context.Log.Contains("no effect factory for Boss"));
    }

    [Fact]
    public void Camera_shake_returns_the_camera_exactly_to_rest_also_when_paused_or_moved_meanwhile()
    {
        var cam = Scene.MainCamera!.Transform;
        var shake = Scene.FindFirst<CameraShake>()!;

        // Paused: the shake runs on real time and still ends.
        Scene.Time.TimeScale = 0f;
        // Three frames are enough to see the camera displaced. The comparisons with the rest
        // position have no tolerance, so an offset that left even a rounding remainder would fail.
        shake.ShakeCamera();
        host.Step(3);
        Assert.NotEqual(CameraAt, cam.Position);
        host.Step(60);
        Assert.Equal(CameraAt, cam.Position);

        // Camera moves under way (the bottom panel's slide moves z alone): the moves end where they were going.
        Scene.Time.TimeScale = 1f;
        // The slide lasts 0.5 s, about 30 frames, and overlaps the shake. A shake that restored
        // the position it had saved at its start would undo the slide and miss z = -8.1.
        cam.TweenMoveZ(-8.1f, 0.5f).SetEase(Ease.OutSine);
        shake.ShakeCamera();
        host.Step(60);
        Assert.Equal(new Vector3(0f, 7.48f, -8.1f), cam.Position);

        cam.TweenMove(CameraAt, 0.2f);
        shake.ShakeCamera();
        host.Step(60);
        Assert.Equal(CameraAt, cam.Position);
    }

    [Fact]
    public void Gradientt_writes_its_sample_at_a_quarter()
    {
        var g = Scene.FindFirst<GradientComponent>()!;
        Assert.Equal(2, g.ColorKey.Length);
        Assert.Equal(2, g.AlphaKey.Length);
        // The logged sample equals a straight blend from red to blue, with alpha going from 1 to
        // 0, at 0.25: red 0.75, blue 0.25, alpha 0.75.
        Assert.True(host.Context.Log.Contains("RGBA(0.750, 0.000, 0.250, 0.750)"));
    }

    [Fact]
    public void Rotator_turns_speed_degrees_per_frame_and_sets_a_tilted_object_upright()
    {
        Transform? t = null;
        var scene = TestScene.New(s =>
        {
            var r = s.Create<Rotator>("Turner");
            r.Curve = Curve.Constant(1f);
            r.Speed = 2f;
            t = r.Transform;
            t.EulerAngles = new Vector3(25f, 40f, 15f);
        });
        // The heading is read before the first frame, since that frame removes the tilt. Turns are
        // then measured as differences from it.
        var heading = t!.EulerAngles.Y;

        scene.Frame(1f / 60);
        Assert.Equal(1f, Vector3.Dot(t.Up, Vector3.UnitY), 1e-5f);
        Assert.Equal(2f, Euler.DeltaAngle(heading, t.EulerAngles.Y), 1e-3f);

        // Degrees per frame, whatever the frame's length.
        scene.Frame(1f / 20);
        scene.Frame(1f / 120);
        scene.Frames(7);
        // Ten frames have run by now (1 + 1 + 1 + 7), and 10 x 2 degrees is 20 despite their
        // different lengths.
        Assert.Equal(20f, Euler.DeltaAngle(heading, t.EulerAngles.Y), 1e-2f);
    }

    /// <summary>
    /// The keys span 3 units. Loop takes the time modulo 3, so -0.5 reads as 2.5 and gives 0.5.
    /// PingPong runs back after 3, so 4 reads as 2 and gives 1, while 6.5 is past a full round trip
    /// of 6 and reads as 0.5.
    /// </summary>
    public static TheoryData<WrapMode, float, float> CurveCases() => new()
    {
        // Keys (0, 0), (1, 2), (3, 0): at keys, between keys, and past either end.
        { WrapMode.Clamp, 0f, 0f },
        { WrapMode.Clamp, 1f, 2f },
        { WrapMode.Clamp, 3f, 0f },
        { WrapMode.Clamp, 0.5f, 1f },
        { WrapMode.Clamp, 2f, 1f },
        { WrapMode.Clamp, 4f, 0f },
        { WrapMode.Clamp, -1f, 0f },
        { WrapMode.Loop, 3f, 0f },
        { WrapMode.Loop, 4f, 2f },
        { WrapMode.Loop, 3.5f, 1f },
        { WrapMode.Loop, 7f, 2f },
        { WrapMode.Loop, -0.5f, 0.5f },
        { WrapMode.PingPong, 4f, 1f },
        { WrapMode.PingPong, 5f, 2f },
        { WrapMode.PingPong, 6.5f, 1f },
        { WrapMode.PingPong, -1f, 2f },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void Curve_evaluates_linearly_between_keys_and_wraps_past_them(WrapMode wrap, float t, float expected)
    {
        // The keys are passed out of time order on purpose: the expected values hold only if the
        // curve orders them itself.
        var curve = new Curve(wrap, new CurveKey(1f, 2f), new CurveKey(0f, 0f), new CurveKey(3f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Curve_without_keys_reads_0_and_with_one_key_reads_it_everywhere()
    {
        Assert.Equal(0f, new Curve().Evaluate(2f));
        var one = new Curve(WrapMode.Loop, new CurveKey(1f, 3f));
        Assert.Equal(3f, one.Evaluate(-5f));
        Assert.Equal(3f, one.Evaluate(9f));
    }

    /// <summary>
    /// Walks down from the scene's roots, counting each object once together with its descendants,
    /// so an effect's nested parts enter the total.
    /// </summary>
    private static int CountObjects(Scene scene)
    {
        var n = 0;
        foreach (var r in scene.Roots)
        {
            n += Count(r.Transform);
        }

        return n;

        static int Count(Transform t)
        {
            var c = 1;
            foreach (var ch in t.Children)
            {
                c += Count(ch);
            }

            return c;
        }
    }
}
