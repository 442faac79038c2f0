using System.Reflection;
using Gatehold.Combat;
using Gatehold.Platform;

namespace Gatehold.Tests.Game;

public sealed class TurretReuseTests
{
    /// <summary>
    /// Turrets are kept copies: one merged or discarded comes back as the next copy of its level. A front-row
    /// turret that fired for a while (rig turned, barrel recoiled, flash shown, label written) and was discarded
    /// is handed out again on another slot; one frame later (both started) it is field for field what a fresh
    /// copy of the same level made in the same frame and standing on the same spot is: objects (names, tags,
    /// active flags, local placement), every component's plain values (the aiming rig's velocities and rest state
    /// included) and its materials. The slot it was discarded from, and an <see cref="ObjectRef"/> kept from its
    /// old life, read it as gone.
    /// </summary>
    [Fact]
    public void A_discarded_turret_handed_out_again_is_a_fresh_copy_and_its_old_references_read_as_gone()
    {
        using var game = GameSession.Start();
        var front = game.GM.activeSlots[0];
        var old = game.Place(12, front);
        ObjectRef kept = old;
        game.Host.RunSeconds(6f);
        Assert.True(GameSession.Info(old).ShotsFired > 0, "the turret should have fired");
        Assert.NotEqual(0f, RigOf(old).YawVelocity + RigOf(old).PitchVelocity);

        var trash = game.Scene.Find("Trash")!.Transform.Position;
        game.Drag(old, trash, frames: 5);
        Assert.False(old.Exists());
        game.Host.Step(2);

        // A copy made while the discarded one waits for the scene's tidy asks for that tidy.
        game.Place(12, game.GM.slots[3]);

        // Both made in the same frame: one handed out again, one fresh.
        var made = game.Scene.Pools.Made;
        var template = game.GM.turrets[11];
        var again = game.GM.spawnTurretObj(template, game.GM.slots[1], false)!;
        var fresh = game.GM.spawnTurretObj(template, game.GM.slots[2], false)!;
        Assert.Same(old, again);
        Assert.Equal(made + 1, game.Scene.Pools.Made);

        // Side by side on one spot, so their rigs see the zombie alike.
        fresh.Transform.Position = again.Transform.Position;
        game.Host.Step();

        Assert.Null(kept.Object);
        Assert.Null(game.TurretOn(front));
        Assert.Same(again, game.TurretOn(game.GM.slots[1]));
        Assert.Same(game.GM.slots[1], GameSession.Info(again).slot);
        Assert.Equal(Describe(fresh), Describe(again));
        var labels = new List<Label3D>();
        again.GetComponentsInChildren(labels);
        Assert.Equal("12", labels.Single(l => l.GameObject.Name == "Text").Text);
    }

    private static Turret RigOf(GameObject turret)
    {
        var rigs = new List<Turret>();
        turret.GetComponentsInChildren(rigs);
        return Assert.Single(rigs);
    }

    /// <summary>Every node and every component's plain values, as lines.</summary>
    private static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        Walk(root, root.Name);
        return lines;

        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            lines.Add($"{path} tag={go.Tag} active={go.ActiveSelf} at={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale}");
            var i = 0;
            foreach (var c in go.Components)
            {
                lines.Add($"{path} #{i++} {c.GetType().Name} enabled={c.Enabled}");
                Values(c, c.GetType().Name, path, 0);
            }

            for (var k = 0; k < t.ChildCount; k++)
            {
                var ch = t.GetChild(k).GameObject;
                Walk(ch, path + "/" + ch.Name);
            }
        }

        void Values(object o, string prefix, string path, int depth)
        {
            for (var type = o.GetType(); type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A collider's number is given anew each time it enters the scene, in order.
                    if (o is Collider && f.Name == "<Id>k__BackingField")
                    {
                        continue;
                    }

                    var v = f.GetValue(o);
                    var name = $"{prefix}.{f.Name}";
                    if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.Namespace == "System.Numerics")
                    {
                        lines.Add($"{path} {name}={v}");
                    }
                    else if (v != null && depth < 2 && (f.FieldType.IsValueType || v is ISetBackToTemplate))
                    {
                        Values(v, name, path, depth + 1);
                    }
                }
            }
        }
    }
}
