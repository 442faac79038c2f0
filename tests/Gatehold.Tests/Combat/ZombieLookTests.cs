using System.Numerics;
using Gatehold.Combat;
using Gatehold.SceneSetup;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Combat;

public sealed class ZombieLookTests
{
    [Fact]
    public void A_hit_flashes_the_zombie_white_briefly_and_a_dead_one_falls_back_and_fades()
    {
        using var game = GameSession.Start();
        var zombie = game.GM.activeZombie[0];
        var renderers = new List<MeshRenderer>();
        zombie.GetComponentsInChildren(renderers);
        game.Host.RunSeconds(0.5f);
        Assert.All(renderers, r => Assert.Equal(0f, r.Material.Flash));

        zombie.GetComponent<Player>()!.hitHealth(1f);
        game.Host.RunSeconds(1f / 60f);
        Assert.All(renderers, r => Assert.True(r.Material.Flash > 0.5f, r.GameObject.Name));
        game.Host.RunSeconds(0.2f);
        Assert.All(renderers, r => Assert.Equal(0f, r.Material.Flash));

        // Killed: the body tips backwards (away from the castle), then turns see-through.
        var model = zombie.GetComponent<ZombieLook>()!.Model!;
        zombie.GetComponent<Player>()!.hitHealth(1e9f);
        game.Host.RunSeconds(0.6f);
        var up = Vector3.Transform(Vector3.UnitY, model.Rotation);
        Assert.True(up.Z > 0.9f, $"the body's up points {up}");
        Assert.All(renderers, r => Assert.Equal(1f, r.Material.Color.W));
        game.Host.RunSeconds(1.6f);
        Assert.All(renderers, r => Assert.True(r.Material.Color.W < 0.5f, r.GameObject.Name));
    }
}
