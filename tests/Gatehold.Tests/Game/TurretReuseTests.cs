using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gatehold.Combat;
using Gatehold.Platform;

namespace Gatehold.Tests.Game;

public sealed class TurretReuseTests
{
    /// <summary>
    /// Turrets are kept copies: one merged or discarded comes back as a later copy of its level (once the stock made
    /// with the board, which waits ahead of it, is handed out). A front-row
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
        var front = game.GM.ActiveSlots[0];
        var old = game.Place(12, front);
        ObjectRef kept = old;
        game.Host.RunSeconds(6f);
        Assert.True(GameSession.Info(old).ShotsFired > 0, "the turret should have fired");
        Assert.NotEqual(0f, RigOf(old).YawVelocity + RigOf(old).PitchVelocity);

        var template = game.GM.Turrets[11];
        TakeTheStock(game, template);
        var trash = game.Scene.Find("Trash")!.Transform.Position;
        game.Drag(old, trash, frames: 5);
        Assert.False(old.Exists());
        game.Host.Step(2);

        ReadyAfterTidy(game);

        // Both made in the same frame: one handed out again, one fresh.
        var made = game.Scene.Pools.Made;
        var again = game.GM.SpawnTurretObj(template, game.GM.Slots[1], false)!;
        var fresh = game.GM.SpawnTurretObj(template, game.GM.Slots[2], false)!;
        Assert.Same(old, again);
        Assert.Equal(made + 1, game.Scene.Pools.Made);

        // Side by side on one spot, so their rigs see the zombie alike.
        fresh.Transform.Position = again.Transform.Position;
        game.Host.Step();

        Assert.Null(kept.Object);
        Assert.Null(game.TurretOn(front));
        Assert.Same(again, game.TurretOn(game.GM.Slots[1]));
        Assert.Same(game.GM.Slots[1], GameSession.Info(again).Slot);
        Assert.Equal(Describe(fresh), Describe(again));
        var labels = new List<Label3D>();
        again.GetComponentsInChildren(labels);
        Assert.Equal("12", labels.Single(l => l.GameObject.Name == "Text").Text);
    }

    /// <summary>
    /// Every level of a build (with the aiming rig from level 11, without below) shares one stock: a turret of one
    /// level that fired for a while and was discarded comes back as a turret of another level, and is then field for
    /// field a fresh copy of that level: names, placement and which parts show (a core hidden or shown), the
    /// meshes and shared values it draws, its materials, the level, name and damage, and its references into its
    /// own parts. Pairs cross a family, a rank with and without the glowing core, and the zone of glowing turrets.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(9, 5)]
    [InlineData(5, 1)]
    [InlineData(12, 25)]
    [InlineData(30, 14)]
    public void A_turret_handed_out_as_another_level_is_a_fresh_copy_of_that_level(int from, int to)
    {
        using var game = GameSession.Start();
        var front = game.GM.ActiveSlots[0];
        var old = game.Place(from, front);
        game.Host.RunSeconds(6f);
        Assert.True(GameSession.Info(old).ShotsFired > 0, "the turret should have fired");

        var template = game.GM.Turrets[to - 1];
        TakeTheStock(game, template);
        game.Drag(old, game.Scene.Find("Trash")!.Transform.Position, frames: 5);
        game.Host.Step(2);
        ReadyAfterTidy(game);

        var rebound = game.Scene.Pools.Rebound;
        var again = game.GM.SpawnTurretObj(template, game.GM.Slots[1], false)!;
        var fresh = game.GM.SpawnTurretObj(template, game.GM.Slots[2], false)!;
        Assert.Same(old, again);
        Assert.Equal(rebound + 1, game.Scene.Pools.Rebound);
        fresh.Transform.Position = again.Transform.Position;
        game.Host.Step();

        var want = Describe(fresh, references: true);
        Assert.Equal(want, Describe(again, references: true));
        Assert.Contains(want, l => l.Contains($"TurretInfo.Level={to}", StringComparison.Ordinal));
    }

    /// <summary>Takes every kept copy waiting in the template's stock (left standing off the board), so the next one
    /// handed out is the one discarded next.</summary>
    private static void TakeTheStock(GameSession game, GameObject template)
    {
        while (game.Scene.Pools.Waiting(template) > 0)
        {
            game.Scene.Instantiate(template, new Vector3(0f, -20f, 0f), Quaternion.Identity);
        }

        game.Host.Step();
    }

    // A discarded copy is handed out again once the scene has tidied its lists (asked for here; shots fired may have
    // asked already).
    private static void ReadyAfterTidy(GameSession game)
    {
        game.Scene.Pools.TidyWanted = true;
        game.Host.Step();
    }

    private static Turret RigOf(GameObject turret)
    {
        var rigs = new List<Turret>();
        turret.GetComponentsInChildren(rigs);
        return Assert.Single(rigs);
    }

    /// <summary>Every node and every component's plain values, as lines; with <paramref name="references"/>, also
    /// where its references point (a part of the copy by its path, anything else by identity).</summary>
    private static List<string> Describe(GameObject root, bool references = false)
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

        string Where(object? v) => v switch
        {
            null => "none",
            GameObject g => PathOf(g),
            Transform t => "t:" + PathOf(t.GameObject),
            Component c => "c:" + PathOf(c.GameObject) + "#" + c.GameObject.Components.ToList().IndexOf(c),
            Array a when !a.GetType().GetElementType()!.IsValueType => "[" + string.Join(",", a.Cast<object?>().Select(Where)) + "]",
            _ => $"{v.GetType().Name}@{RuntimeHelpers.GetHashCode(v)}",
        };

        string PathOf(GameObject g)
        {
            var parts = new List<string>();
            for (var t = g.Transform; t != null; t = t.Parent)
            {
                if (t.GameObject == root)
                {
                    parts.Reverse();
                    return "/" + string.Join("/", parts);
                }

                parts.Add($"{t.GameObject.Name}");
            }

            return $"outside {g.Name}@{RuntimeHelpers.GetHashCode(g)}";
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

                    // The two stand on different slots.
                    if (o is TurretInfo && f.Name == nameof(TurretInfo.Slot))
                    {
                        continue;
                    }

                    if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.Namespace == "System.Numerics")
                    {
                        lines.Add($"{path} {name}={v}");
                    }
                    else if (v != null && depth < 2 && (f.FieldType.IsValueType || v is ISetBackToTemplate))
                    {
                        Values(v, name, path, depth + 1);
                    }
                    else if (references && v is not ISetBackToTemplate)
                    {
                        // A label's own character buffer is not what it shows (its text is).
                        if (v is Array { Rank: 1 } a && a.GetType().GetElementType()!.IsValueType)
                        {
                            continue;
                        }

                        lines.Add($"{path} {name}->{Where(v)}");
                    }
                }
            }
        }
    }
}
