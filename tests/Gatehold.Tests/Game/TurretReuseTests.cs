using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gatehold.Combat;
using Gatehold.Platform;
using Gatehold.SceneSetup;

namespace Gatehold.Tests.Game;

public sealed class TurretReuseTests
{
    /// <summary>
    /// Turrets are pooled: one merged or discarded comes back as a later turret of its build (once the stock built
    /// with the board, which waits ahead of it, is handed out). A front-row turret that fired for a while (rig
    /// turned, barrel recoiled, flash shown, label written) and was discarded is handed out again on another slot as
    /// another level or its own; one frame later it is field for field what the factory builds for that level,
    /// standing on the same spot: objects (names, tags, active flags, local placement), which parts show (a core
    /// hidden or shown), every component's plain values (the aiming rig's velocities and rest state included), the
    /// meshes and shared values it draws, its materials, the level, name and damage, and its references into its own
    /// parts. The slot it was discarded from, and an <see cref="ObjectRef"/> kept from its old life, read it as gone.
    /// Pairs cross a family, a rank with and without the glowing core, and the zone of glowing turrets.
    /// </summary>
    [Theory]
    [InlineData(12, 12)]
    [InlineData(3, 8)]
    [InlineData(9, 5)]
    [InlineData(5, 1)]
    [InlineData(12, 25)]
    [InlineData(30, 14)]
    public void A_discarded_turret_handed_out_again_is_what_the_factory_builds_for_its_new_level(int from, int to)
    {
        using var game = GameSession.Start();
        var front = game.GM.Board.ActiveSlots[0];
        var old = game.Place(from, front);
        ObjectRef kept = old;
        game.Host.RunSeconds(6f);
        Assert.True(GameSession.Info(old).ShotsFired > 0, "the turret should have fired");

        TakeTheStock(game, to);
        game.Drag(old, game.Scene.Find("Trash")!.Transform.Position, frames: 5);
        Assert.False(old.Exists());
        game.Host.Step(2);
        ReadyAfterTidy(game);

        var made = game.GM.Board.Turrets.Made;
        var again = game.GM.Board.SpawnTurretObj(game.GM.Board.Turrets[to - 1], game.GM.Board.Slots[1], false)!;
        Assert.Same(old, again);
        Assert.Equal(made, game.GM.Board.Turrets.Made);

        // Built by the factory in the same frame, on the same spot, so the rigs see the zombie alike.
        var fresh = Built(game, to);
        game.Scene.Add(fresh, again.Transform.Position, Quaternion.Identity);
        game.Host.Step();

        Assert.Null(kept.Object);
        Assert.Null(game.TurretOn(front));
        Assert.Same(again, game.TurretOn(game.GM.Board.Slots[1]));
        Assert.Same(game.GM.Board.Slots[1], GameSession.Info(again).Slot);
        var want = Describe(fresh, references: true);
        Assert.Equal(want, Describe(again, references: true));
        Assert.Contains(want, l => l.Contains($"TurretInfo.Level={to}", StringComparison.Ordinal));
        var labels = new List<Label3D>();
        again.GetComponentsInChildren(labels);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), labels.Single(l => l.GameObject.Name == "Text").Text);
    }

    /// <summary>A turret of that level as the scene's factory builds it (with the aiming rig from its level up).</summary>
    private static GameObject Built(GameSession game, int level)
    {
        var turret = Templates.Turret(level);
        if (level >= TurretRigs.FromLevel)
        {
            TurretRigs.Fit(turret, game.Scene.FindFirst<CurrentZombieMark>()!.Transform);
        }

        return turret;
    }

    /// <summary>Takes every turret waiting in the stock of that level's build (left standing off the board), so the next
    /// one handed out is the one discarded next.</summary>
    private static void TakeTheStock(GameSession game, int level)
    {
        while (game.GM.Board.Turrets.Waiting(level) > 0)
        {
            game.Scene.Add(game.GM.Board.Turrets.Get(level).GameObject, new Vector3(0f, -20f, 0f), Quaternion.Identity);
        }

        game.Host.Step();
    }

    // A discarded turret is handed out again once the scene has tidied its lists (asked for here; shots fired may have
    // asked already).
    private static void ReadyAfterTidy(GameSession game)
    {
        game.Scene.TidyWanted = true;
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
                    // A collider's number is given anew each time it enters the scene, in order; what a pooled part
                    // keeps of how it was built is the pool's, not the part's.
                    if ((o is Collider && f.Name == "<Id>k__BackingField") || f.Name == "built")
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
                    else if (v != null && depth < 2 && (f.FieldType.IsValueType || v is Material))
                    {
                        Values(v, name, path, depth + 1);
                    }
                    else if (references && v is not Material)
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
