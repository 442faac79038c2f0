using Gatehold.Combat;
using Gatehold.Platform;

namespace Gatehold.Tests.Game;

public sealed class ZombieReuseTests
{
    /// <summary>
    /// Zombies are pooled: a dead one comes back as a later zombie of its kind. It comes back as its
    /// factory builds it (full health, no damage, its body solid and unflashed, its collider on), and a
    /// reference kept from its last life as an <see cref="ObjectRef"/> (a turret's fallback target, a shot's
    /// target) reads as gone, as it did once that zombie was destroyed, while a plain one would see it alive.
    /// </summary>
    [Fact]
    public void A_zombie_handed_out_again_starts_as_its_template_and_its_old_references_read_as_gone()
    {
        using var game = GameSession.Start();
        var earlier = new List<(GameObject Zombie, ObjectRef Kept)>();
        GameObject? again = null;
        ObjectRef old = default;
        for (var kill = 0; kill < 8 && again == null; kill++)
        {
            var z = game.GM.Waves.ActiveZombie[0];
            var match = earlier.FindIndex(e => ReferenceEquals(e.Zombie, z));
            if (match >= 0)
            {
                (again, old) = (z, earlier[match].Kept);
                break;
            }

            earlier.Add((z, z));
            var player = z.GetComponent<Player>()!;
            player.HitHealth(player.Health * 0.5f);
            game.Host.RunSeconds(0.05f);
            player.HitHealth(1e9f);

            // Dead, faded out and destroyed after 3 s; the next one came after 1 s.
            game.Host.RunSeconds(3.1f);
            Assert.Null(((ObjectRef)z).Object?.OrNone());
        }

        Assert.True(again != null, "some zombie should have been handed out again within eight kills");
        Assert.True(again.Exists());
        Assert.Null(old.Object);

        var zombie = again.GetComponent<Player>()!;
        Assert.Equal(zombie.TotalHealth, zombie.Health);
        Assert.Equal(0f, zombie.DamageTaken);
        Assert.False(zombie.Dead);
        Assert.True(again.GetComponent<BoxCollider>()!.Enabled);

        var fresh = Gatehold.SceneSetup.Zombies.Zombie(Array.IndexOf(game.GM.Waves.Zombies, again.Name));
        var made = new List<MeshRenderer>();
        var kept = new List<MeshRenderer>();
        fresh.GetComponentsInChildren(made);
        again.GetComponentsInChildren(kept);
        Assert.Equal(made.Select(r => r.Material.Color), kept.Select(r => r.Material.Color));
        Assert.All(kept, r => Assert.Equal(0f, r.Material.Flash));
    }
}
