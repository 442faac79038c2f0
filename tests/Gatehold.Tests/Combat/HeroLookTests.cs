using System.Numerics;
using Gatehold.SceneSetup;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Combat;

public sealed class HeroLookTests
{
    /// <summary>Every shot of the hero plays its recoil: the arm that holds the gun kicks up, then comes back.</summary>
    [Fact]
    public void Every_shot_of_the_hero_kicks_its_arm_back()
    {
        using var game = GameSession.Start();
        var look = game.GM.Character!.GetComponent<HeroLook>()!;
        game.Host.RunSeconds(1f);
        var rest = look.ArmR!.LocalRotation;
        for (var shot = 1; shot <= 3; shot++)
        {
            game.GM.SpawnBulletForCharacter();
            game.Host.RunSeconds(2f / 60f);
            Assert.Equal(shot, look.Recoils);
            var kicked = Vector3.Transform(-Vector3.UnitY, look.ArmR.LocalRotation);
            var before = Vector3.Transform(-Vector3.UnitY, rest);
            Assert.True(kicked.Y > before.Y + 0.1f, $"shot {shot}: the arm points {kicked}, at rest {before}");
            game.Host.RunSeconds(0.5f);
        }
    }
}
