using System.Numerics;
using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

public sealed class PoolTests
{
    /// <summary>
    /// A destroyed object waits for the scene's next tidy of its lists, then comes back as its factory built it
    /// (names, enabled flags, placement and active flags of its parts, its materials) in a new life; one whose tree
    /// the game changed is let go, and the pool builds a new one.
    /// </summary>
    [Fact]
    public void A_destroyed_object_comes_back_as_built_after_the_next_tidy_and_one_changed_by_the_game_is_let_go()
    {
        var scene = TestScene.New();
        var pool = new Pool<Probe>(scene, Build);
        var first = pool.Take(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        ObjectRef earlier = first.GameObject;
        var part = first.GameObject.FindChild("part")!;

        // What a life changes.
        first.GameObject.Name = "renamed";
        first.Enabled = false;
        part.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        part.SetActive(false);
        part.GetComponent<MeshRenderer>()!.Material.Color = Vector4.Zero;
        scene.Destroy(first.GameObject);
        scene.Frame(1f / 60);

        var before = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, before);
        scene.TidyWanted = true;
        scene.Frame(1f / 60);

        var again = pool.Take(new Vector3(0f, 0f, 2f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal((2, 1), (pool.Made, pool.Reused));
        Assert.Null(earlier.Object);
        Assert.Equal(1, again.GameObject.Generation);
        Assert.Equal(("thing", true, true), (again.GameObject.Name, again.Enabled, part.ActiveSelf));
        Assert.Equal(new Vector3(0f, 1f, 2f), part.Transform.Position);
        Assert.Equal(Vector4.One, part.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(LifeState.Created, again.State);

        scene.CreateObject("added", again.Transform);
        scene.Destroy(again.GameObject);
        scene.Frame(1f / 60);
        scene.TidyWanted = true;
        scene.Frame(1f / 60);
        Assert.Equal(0, pool.Waiting);
        Assert.NotSame(again, pool.Take(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3, pool.Made);
    }

    private static Probe Build()
    {
        var root = new GameObject("thing");
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<MeshRenderer>();
        return root.AddComponent<Probe>();
    }
}
