namespace Gatehold.Tests.Platform;

/// <summary>
/// An object's activity is remembered between reads: every way a parent's or its own flag, its parent or its
/// life changes must show at once in what it and the objects below it report, and in which of them update.
/// </summary>
public sealed class ActivityTests
{
    // root r > b > c (c carries a probe), plus a hidden root h and, under c, a copy slot for templates.
    private sealed record Tree(Scene Scene, GameObject R, GameObject B, GameObject C, GameObject H, Probe Probe);

    private static readonly Dictionary<string, (Action<Tree> Act, bool R, bool B, bool C)> Cases = new()
    {
        ["nothing changes"] = (_ => { }, true, true, true),
        ["root hidden"] = (t => t.R.SetActive(false), false, false, false),
        ["root hidden and shown again"] = (t => { t.R.SetActive(false); Read(t); t.R.SetActive(true); }, true, true, true),
        ["middle hidden"] = (t => t.B.SetActive(false), true, false, false),
        ["leaf hidden, then root hidden and shown"] = (t => { t.C.SetActive(false); Read(t); t.R.SetActive(false); Read(t); t.R.SetActive(true); }, true, true, false),
        ["leaf moved under a hidden root"] = (t => t.C.Transform.SetParent(t.H.Transform), true, true, false),
        ["leaf moved under a hidden root that is then shown"] = (t => { t.C.Transform.SetParent(t.H.Transform); Read(t); t.H.SetActive(true); }, true, true, true),
        ["middle moved under a hidden root and back to the top"] = (t => { t.B.Transform.SetParent(t.H.Transform); Read(t); t.B.Transform.SetParent(null); }, true, true, true),
        ["root hidden, middle moved to the top"] = (t => { t.R.SetActive(false); Read(t); t.B.Transform.SetParent(null); }, false, true, true),
        ["middle destroyed"] = (t => t.Scene.Destroy(t.B), true, false, false),
        ["middle destroyed, frame ends"] = (t => { t.Scene.Destroy(t.B); t.Scene.Frame(1f / 60); }, true, false, false),
        ["hidden root moved under the leaf"] = (t => { t.H.Transform.SetParent(t.C.Transform); Read(t); t.H.SetActive(true); Read(t); t.R.SetActive(false); }, false, false, false),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Activity_follows_every_change_of_flags_parents_and_life(string name)
    {
        var (act, r, b, c) = Cases[name];
        var t = NewTree();
        Read(t);
        t.Scene.Frame(1f / 60);
        var before = t.Probe.Updates;

        act(t);

        Assert.Equal((r, b, c), (t.R.ActiveInHierarchy, t.B.ActiveInHierarchy, t.C.ActiveInHierarchy));
        t.Scene.Frame(1f / 60);
        Assert.Equal(c, t.Probe.Updates > before);
        Assert.Equal(c, t.Probe.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_built_and_added_under_a_hidden_object_is_hidden_until_it_is_shown()
    {
        var t = NewTree();
        var built = new GameObject("built");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(built.Transform);
        inner.AddComponent<Probe>();
        t.C.SetActive(false);
        Read(t);

        var added = t.Scene.Add(built, t.C.Transform);
        var innerCopy = added.FindChild("inner")!;
        Assert.False(innerCopy.ActiveInHierarchy);

        t.C.SetActive(true);
        Assert.True(innerCopy.ActiveInHierarchy);
        t.Scene.Frames(2);
        Assert.True(innerCopy.GetComponent<Probe>()!.Updates > 0);
    }

    private static Tree NewTree()
    {
        GameObject? r = null, b = null, c = null, h = null;
        Probe? probe = null;
        var scene = TestScene.New(s =>
        {
            r = s.CreateObject("r");
            b = s.CreateObject("b", r.Transform);
            probe = s.Create<Probe>("c", b.Transform);
            c = probe.GameObject;
            h = s.CreateObject("h");
            h.SetActive(false);
        });
        return new Tree(scene, r!, b!, c!, h!, probe!);
    }

    // Reading every object's activity fills what is remembered, so a later change must replace it.
    private static void Read(Tree t)
    {
        foreach (var o in new[] { t.C, t.B, t.R, t.H })
        {
            _ = o.ActiveInHierarchy;
        }
    }
}
