/*
 * Places two copies of a zombie kind in a live game, one at the spawn point and one at the gate,
 * and measures where their meshes land on the screen. After the poses have had a second to settle,
 * Extent projects the visible vertices through the main camera and returns the lowest and highest
 * pixel rows. The test compares these with the HUD band, the projected top of the doors and a
 * minimum height.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.SceneSetup;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Combat;

/// <summary>The fight is seen: every zombie is drawn whole from its first step, below the HUD band, to its
/// strike at the gate, where it stands clear over the doors and tall enough to read at 540 x 960.</summary>
public sealed class RoadViewTests
{
    /// <summary>
    /// Measured in pixels down from the top of the 1920-pixel view, while screen Y grows upwards,
    /// so a head may reach 1920 - 340 = 1580 at most.
    /// </summary>
    private const float HudBandBottom = 340f;
    private const float DoorTop = 0.6f;

    [Theory]
    [InlineData("Zombie Walker", false)]
    [InlineData("Zombie Brute", false)]
    [InlineData("Zombie Crawler", false)]
    [InlineData("Zombie Walker", true)]
    [InlineData("Zombie Brute", true)]
    public void A_zombie_is_seen_whole_from_its_first_step_to_its_strike(string kind, bool boss)
    {
        using var game = GameSession.Start();
        var cam = game.Scene.MainCamera!;
        // Single throws if the kind is missing or listed twice, so a renamed zombie fails here and
        // is not skipped.
        var factory = game.GM.Waves.Zombies.Single(z => z == kind);
        var atSpawn = game.Scene.Factories.Make(factory, Gatehold.Combat.Waves.ZombieStart, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))!;
        var atGate = game.Scene.Factories.Make(factory, Gatehold.Combat.Waves.ZombieStart with { Z = RoadView.GateZ }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))!;
        game.Host.Step();
        foreach (var z in new[] { atSpawn, atGate })
        {
            z.GetComponent<Player>()!.IsBoss = boss;
            // Killed after the first step, so that movement begun in that step is stopped too and
            // both copies stay at the depth being measured.
            game.Scene.Tweens.KillAll(z.Transform);
        }

        game.Host.RunSeconds(1f);

        // Pixels of the 1080 x 1920 view, from the bottom; the 540 x 960 window shows them at half.
        var (spawnBottom, spawnTop) = Extent(cam, atSpawn);
        var (gateBottom, gateTop) = Extent(cam, atGate);
        var doors = cam.WorldToScreenPoint(new Vector3(0f, DoorTop, 0.75f)).Y;
        Assert.True(spawnTop <= 1920f - HudBandBottom, $"at its first step its head is at {spawnTop}, under the HUD band");
        Assert.True(gateBottom > doors, $"at the gate its feet are at {gateBottom}, behind the doors' top at {doors}");
        // Half of the 1920-view height is the height in the small window, so 60 pixels there
        // require 120 here.
        Assert.True((gateTop - gateBottom) * 0.5f >= 60f, $"at the gate it is {(gateTop - gateBottom) * 0.5f} px tall at 540 x 960");
    }

    /// <summary>
    /// Measures real vertices, not a bounding box, which would overstate a rotated part. If no mesh
    /// qualifies, the two start values come back: the top minus the bottom is then negative
    /// infinity, and the height assertion fails.
    /// </summary>
    private static (float Bottom, float Top) Extent(Gatehold.Platform.Camera cam, GameObject zombie)
    {
        var parts = new List<MeshRenderer>();
        zombie.GetComponentsInChildren(parts, includeInactive: false);
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var r in parts)
        {
            // Skips renderers without a custom mesh, shadow meshes and inactive parts, since a
            // shadow on the ground would stretch the extent without being part of the body.
            if (r.Custom is not { IsShadow: false } mesh || !r.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var m = r.Transform.WorldMatrix;
            foreach (var p in mesh.Positions)
            {
                // Vertices go from model to world space through the part's own matrix, and only
                // then to the screen.
                var y = cam.WorldToScreenPoint(Vector3.Transform(p, m)).Y;
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }

        return (bottom, top);
    }
}
