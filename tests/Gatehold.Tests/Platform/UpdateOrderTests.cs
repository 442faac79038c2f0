using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

/// <summary>Writes its object's name to a shared log when it updates; the middle one may act once.</summary>
internal sealed class OrderStep : Component
{
    public List<string> Seen = null!;
    public Action? ActOnce;

    protected override void OnUpdate()
    {
        Seen.Add(GameObject.Name);
        var act = ActOnce;
        ActOnce = null;
        act?.Invoke();
    }
}

public sealed class UpdateOrderTests
{
    /// <summary>
    /// Five updaters a to e (d and e under a group object) made in that order. After a first frame some are
    /// hidden; in the second frame c's update changes what is shown. An updater shown later in the order is
    /// updated in that frame, one shown earlier waits for the next, a hidden or destroyed one is not reached,
    /// and one hidden and shown again keeps its first place in the order.
    /// </summary>
    [Fact]
    public void Shows_and_hides_during_the_update_pass_keep_the_order_the_updaters_were_made_in()
    {
        var cases = new (string Name, string HiddenAtStart, Action<Func<string, GameObject>, Scene> Act, string Frame2, string Frame3)[]
        {
            ("nothing changes", "", (_, _) => { }, "abcde", "abcde"),
            ("hide a later one", "", (o, _) => o("e").SetActive(false), "abcd", "abcd"),
            ("hide an earlier one", "", (o, _) => o("a").SetActive(false), "abcde", "bcde"),
            ("hide and show an earlier one", "", (o, _) => { o("a").SetActive(false); o("a").SetActive(true); }, "abcde", "abcde"),
            ("hide and show a later one", "", (o, _) => { o("d").SetActive(false); o("d").SetActive(true); }, "abcde", "abcde"),
            ("show a later one", "e", (o, _) => o("e").SetActive(true), "abcde", "abcde"),
            ("show an earlier one", "a", (o, _) => o("a").SetActive(true), "bcde", "abcde"),
            ("hide itself", "", (o, _) => o("c").SetActive(false), "abcde", "abde"),
            ("hide the later ones' parent", "", (o, _) => o("g").SetActive(false), "abc", "abc"),
            ("show the later ones' parent", "g", (o, _) => o("g").SetActive(true), "abcde", "abcde"),
            ("disable a later one", "", (o, _) => o("d").GetComponent<OrderStep>()!.Enabled = false, "abce", "abce"),
            ("destroy a later one", "", (o, s) => s.Destroy(o("d")), "abce", "abce"),
            ("destroy an earlier one", "", (o, s) => s.Destroy(o("b")), "abcde", "acde"),
            ("show an earlier one, hide a later one", "b", (o, _) => { o("b").SetActive(true); o("d").SetActive(false); }, "ace", "abce"),
            ("move a later one under a hidden parent", "h", (o, _) => o("e").Transform.SetParent(o("h").Transform), "abcd", "abcd"),
            ("throw", "", (_, _) => throw new InvalidOperationException("thrown by an update"), "abcde", "abcde"),
            ("hide a later one, then throw", "", (o, _) => { o("d").SetActive(false); throw new InvalidOperationException("thrown by an update"); }, "abce", "abce"),
            ("show an earlier one, then throw", "a", (o, _) => { o("a").SetActive(true); throw new InvalidOperationException("thrown by an update"); }, "bcde", "abcde"),
        };

        foreach (var (name, hiddenAtStart, act, frame2, frame3) in cases)
        {
            var log = new List<string>();
            var objects = new Dictionary<string, GameObject>();
            var scene = TestScene.New(s =>
            {
                foreach (var n in "abc")
                {
                    objects[n.ToString()] = s.Create<OrderStep>(n.ToString()).GameObject;
                }

                var g = s.CreateObject("g");
                objects["g"] = g;
                foreach (var n in "de")
                {
                    objects[n.ToString()] = s.Create<OrderStep>(n.ToString(), g.Transform).GameObject;
                }

                objects["h"] = s.CreateObject("h");
                foreach (var step in s.FindAll<OrderStep>())
                {
                    step.Seen = log;
                }
            });
            scene.Frame(1f / 60);
            foreach (var n in hiddenAtStart)
            {
                objects[n.ToString()].SetActive(false);
            }

            log.Clear();
            objects["c"].GetComponent<OrderStep>()!.ActOnce = () => act(n => objects[n], scene);
            scene.Frame(1f / 60);
            var got2 = string.Concat(log);
            log.Clear();
            scene.Frame(1f / 60);
            var got3 = string.Concat(log);

            Assert.Equal((name, frame2, frame3), (name, got2, got3));
        }
    }
}
