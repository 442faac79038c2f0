/*
 * Starts a real game session, damages zombies through Player.HitHealth and reads the outcome from
 * the materials of their MeshRenderers. One test follows a wave's zombie through a survivable hit
 * and then a fatal one. The other makes two copies from the same factory prefab and hurts just the
 * first, so a material or renderer list shared between copies would show up on the second. Time
 * moves only through game.Host.RunSeconds, so each check is tied to the game time run before it.
 */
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
        var zombie = game.GM.Waves.ActiveZombie[0];
        var renderers = new List<MeshRenderer>();
        zombie.GetComponentsInChildren(renderers);
        game.Host.RunSeconds(0.5f);
        // The half second of play comes first so that the flash is known to be zero at rest;
        // otherwise the later check could pass on a leftover value.
        Assert.All(renderers, r => Assert.Equal(0f, r.Material.Flash));

        zombie.GetComponent<Player>()!.HitHealth(1f);
        game.Host.RunSeconds(1f / 60f);
        Assert.All(renderers, r => Assert.True(r.Material.Flash > 0.5f, r.GameObject.Name));
        game.Host.RunSeconds(0.2f);
        Assert.All(renderers, r => Assert.Equal(0f, r.Material.Flash));

        // Killed: the body tips backwards (away from the castle), then turns see-through.
        var model = zombie.GetComponent<ZombieLook>()!.Model!;
        zombie.GetComponent<Player>()!.HitHealth(1e9f);
        game.Host.RunSeconds(0.6f);
        // The model's own up axis is turned into world space: standing it is (0, 1, 0), lying flat
        // towards +Z it is (0, 0, 1), so Z above 0.9 means almost fully tipped.
        var up = Vector3.Transform(Vector3.UnitY, model.Rotation);
        Assert.True(up.Z > 0.9f, $"the body's up points {up}");
        Assert.All(renderers, r => Assert.Equal(1f, r.Material.Color.W));
        game.Host.RunSeconds(1.6f);
        // By now 0.6 + 1.6 = 2.2 s have passed since the fatal hit; alpha was still exactly 1
        // after the first 0.6 s, so the fade has to follow the fall.
        Assert.All(renderers, r => Assert.True(r.Material.Color.W < 0.5f, r.GameObject.Name));
    }

    [Fact]
    public void Copies_of_one_zombie_flash_and_fade_alone_and_hold_no_other_copy_alive()
    {
        using var game = GameSession.Start();
        GameObject Spawn() => game.Scene.Factories.Make(game.GM.Waves.Zombies[0], Gatehold.Combat.Waves.ZombieStart, Quaternion.Identity)!;
        var first = Spawn();
        var second = Spawn();
        game.Host.RunSeconds(0.5f);
        var mine = new List<MeshRenderer>();
        second.GetComponentsInChildren(mine);

        first.GetComponent<Player>()!.HitHealth(1f);
        game.Host.RunSeconds(1f / 60f);
        Assert.All(mine, r => Assert.Equal(0f, r.Material.Flash));

        first.GetComponent<Player>()!.HitHealth(1e9f);
        game.Host.RunSeconds(2.5f);
        Assert.All(mine, r => Assert.True(r.Material.Color.W > 0.99f, r.GameObject.Name));

        // A look keeps its own model's parts only: a dead copy's parts are not held (and kept alive) by another.
        var field = typeof(ZombieLook).GetField("renderers", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // The field is looked up by its name as a string, so renaming it breaks this test at run
        // time, not at build time. The lists are compared element by element and in order.
        Assert.Equal(mine, (List<MeshRenderer>)field.GetValue(second.GetComponent<ZombieLook>()!)!);
    }
}
