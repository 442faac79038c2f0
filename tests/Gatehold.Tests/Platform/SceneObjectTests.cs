/*
 * Checks the scene's timing rules for objects and components, and the angle conventions of its
 * transforms. Scenes are built through a callback and then advanced frame by frame, while a probe
 * component leaves a list of its calls and a count of its updates to compare. Destruction is
 * visible at once, but start and destroy callbacks wait for a frame. The second class repeats
 * destruction on a large scene to check that list order and update counts survive it.
 */
using System.Numerics;
using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

public sealed class SceneObjectTests
{
    [Fact]
    public void Every_creation_step_runs_before_any_start_and_starts_come_with_the_first_frame()
    {
        var scene = TestScene.New(s =>
        {
            s.Create<Probe>("a");
            var hidden = s.Create<Probe>("b");
            // Hidden before the build ends, so b is created but gets neither show nor start until
            // it is activated below.
            hidden.GameObject.SetActive(false);
        });

        Assert.Equal(new[] { "create a", "create b", "show a" }, Probe.CallsIn(scene));
        scene.Frame(1f / 60);
        Assert.Equal("start a", Probe.CallsIn(scene)[^1]);
        Assert.DoesNotContain("start b", Probe.CallsIn(scene));

        scene.Find("b")!.SetActive(true);
        scene.Frame(1f / 60);
        // The four calls skipped are create a, create b, show a and start a; after them a must add
        // nothing more.
        Assert.Equal(new[] { "show b", "start b" }, Probe.CallsIn(scene).Skip(4));
    }

    [Fact]
    public void A_destroyed_object_reads_as_none_at_once_and_leaves_at_the_end_of_the_frame()
    {
        Probe? parent = null;
        Probe? child = null;
        var scene = TestScene.New(s =>
        {
            parent = s.Create<Probe>("parent");
            child = s.Create<Probe>("child", parent.Transform);
        });
        scene.Frame(1f / 60);
        // A plain reference stays non-null after Destroy; Exists and OrNone are what report the
        // object as gone.
        GameObject? kept = child!.GameObject;

        // Only the parent is named; the child has to go with it.
        scene.Destroy(parent!.GameObject);
        Assert.False(kept.Exists());
        Assert.Null(kept.OrNone());
        Assert.False(child.Exists());
        Assert.Null(scene.Find("child"));
        Assert.DoesNotContain("destroyed child", Probe.CallsIn(scene));

        scene.Frame(1f / 60);
        Assert.Contains("destroyed child", Probe.CallsIn(scene));
        Assert.Contains("destroyed parent", Probe.CallsIn(scene));
        Assert.Empty(scene.Roots);
        Assert.Equal(0, scene.ComponentCount);
    }

    [Fact]
    public void Hiding_an_object_stops_its_updates_and_runs_hidden_work_for_its_children()
    {
        Probe? p = null;
        var scene = TestScene.New(s =>
        {
            p = s.Create<Probe>("root");
            s.Create<Probe>("kid", p.Transform);
        });
        scene.Frames(3);
        Assert.Equal(3, p!.Updates);

        p.GameObject.SetActive(false);
        scene.Frames(3);
        Assert.Equal(3, p.Updates);
        Assert.Contains("hide kid", Probe.CallsIn(scene));
    }

    [Theory]
    [InlineData(45f, 0f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(350f, 15f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Another triple of angles can stand for the same turn, so the rotations are compared and
        // not the angles.
        var back = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        var q1 = Euler.ToQuaternion(x, y, z);
        var q2 = Euler.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // counts as equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void A_turn_of_ninety_degrees_about_y_points_forward_to_the_right()
    {
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(Vector3.UnitX, go.Transform.Forward) < 1e-5f);
        go.Transform.EulerAngles = new Vector3(45, 0, 0);
        Assert.True(go.Transform.Forward.Y < -0.7f, "a positive pitch looks down");
    }
}

public sealed class ComponentListTidyTests
{
    /// <summary>
    /// Rounds of destruction big enough to tidy the lists, at their start, middle and end, of whole objects
    /// and of single components, with new objects made between the rounds: after each, the survivors are
    /// the scene's components in the order they were made and each updates once a frame.
    /// </summary>
    [Fact]
    public void After_each_tidy_the_survivors_alone_are_listed_in_their_order_and_update_once_a_frame()
    {
        var made = new List<Probe>();
        var scene = TestScene.New(s =>
        {
            for (var i = 0; i < 2000; i++)
            {
                made.Add(s.Create<Probe>($"p{i}"));
            }
        });
        scene.Frame(1f / 60);

        // Here i is the position among the current survivors, not the number in the name. With 40
        // objects added after each round, the rounds remove 1000, 353, 313 and 340, all above the
        // 256 asserted below.
        var rounds = new Func<int, bool>[]
        {
            i => i % 2 == 1,
            i => i < 10 || i % 3 == 0,
            i => i > 100 && i % 2 == 0,
            i => i % 4 != 1,
        };
        var live = made.ToList();
        // Alternates between destroying whole objects and single components, so each round mixes
        // both.
        var byComponent = false;
        foreach (var dies in rounds)
        {
            var going = live.Where((_, i) => dies(i)).ToList();
            var goneUpdates = going.Select(p => p.Updates).ToList();
            Assert.True(going.Count >= 256, "a round should be big enough to tidy the lists");
            foreach (var p in going)
            {
                if (byComponent)
                {
                    scene.Destroy(p);
                }
                else
                {
                    scene.Destroy(p.GameObject);
                }

                byComponent = !byComponent;
            }

            // Except keeps the order of the survivors and new objects join at the end, which gives
            // the creation order that FindAll must return.
            live = live.Except(going).ToList();
            for (var i = 0; i < 40; i++)
            {
                live.Add(scene.Create<Probe>($"late{i}"));
            }

            // This frame takes out the destroyed ones and is the first for the late ones; the next
            // frame is the one measured.
            scene.Frame(1f / 60);
            var before = live.Select(p => p.Updates).ToList();
            scene.Frame(1f / 60);

            Assert.Equal(live, scene.FindAll<Probe>());
            Assert.Equal(live.Count, scene.ComponentCount);
            Assert.Equal(before.Select(u => u + 1), live.Select(p => p.Updates));
            // These counts were taken before the destruction, so the destroyed ones must miss even
            // the first frame after it.
            Assert.Equal(goneUpdates, going.Select(p => p.Updates));
        }
    }
}
