using System.Reflection;
using System.Runtime.CompilerServices;
using Gatehold.Platform;
using NetArchTest.Rules;

namespace Gatehold.Tests.Architecture;

/// <summary>
/// How the game's folders may lean on each other, read from the compiled code (method bodies included):
/// the engine layer knows no game folder, the progress store and the style kit know only the engine, the
/// game folders hold no static state, and no two folders lean on each other, even through others: the
/// folders are in layers (the engine; progress and the style kit; the fight; the board; the game manager;
/// the map, the tutorial's steps, the rewards, the shell and the hero; the scene's composer).
/// </summary>
public sealed class LayeringTests
{
    private static readonly Assembly Game = typeof(Scene).Assembly;

    /// <summary>The game folders' namespaces, by their short names.</summary>
    private static readonly string[] GameFolders =
        ["Board", "Character", "Combat", "Flow", "Kit", "Map", "Progress", "Rewards", "SceneSetup", "Shell", "Tutorial"];


    [Theory]
    [InlineData("Gatehold.Platform", "")]
    [InlineData("Gatehold.Progress", "Progress")]
    [InlineData("Gatehold.Kit", "Kit")]
    public void A_lower_layer_names_no_game_folder(string layer, string own)
    {
        foreach (var folder in GameFolders.Where(f => f != own))
        {
            var result = Types.InAssembly(Game).That().ResideInNamespaceStartingWith(layer)
                .Should().NotHaveDependencyOn("Gatehold." + folder).GetResult();
            Assert.True(result.IsSuccessful, $"{layer} uses Gatehold.{folder}: {string.Join(", ", result.FailingTypeNames ?? [])}");
        }
    }

    [Fact]
    public void The_game_folders_hold_no_static_mutable_field()
    {
        var found = new List<string>();
        foreach (var type in Game.GetTypes().Where(InGameFolder))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A thread's own cache of made labels is no state two scenes could share.
                var threadOwn = field.IsDefined(typeof(ThreadStaticAttribute), false);
                if (!field.IsInitOnly && !field.IsLiteral && !threadOwn && !field.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    found.Add($"{type.FullName}.{field.Name}");
                }
            }
        }

        Assert.Empty(found);
    }

    [Fact]
    public void No_cycle_between_folders()
    {
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var a in GameFolders)
        {
            uses[a] = GameFolders.Where(b => b != a && !Types.InAssembly(Game).That().ResideInNamespace("Gatehold." + a)
                .Should().NotHaveDependencyOn("Gatehold." + b).GetResult().IsSuccessful).ToHashSet();
        }

        var onCycles = new List<string>();
        foreach (var (a, targets) in uses)
        {
            foreach (var b in targets)
            {
                if (Reaches(uses, b, a))
                {
                    onCycles.Add($"{a}>{b}");
                }
            }
        }

        Assert.True(onCycles.Count == 0, "dependencies on a cycle between folders: " + string.Join(", ", onCycles));
    }

    private static bool Reaches(Dictionary<string, HashSet<string>> uses, string from, string to)
    {
        var seen = new HashSet<string> { from };
        var open = new Stack<string>([from]);
        while (open.TryPop(out var at))
        {
            if (at == to)
            {
                return true;
            }

            foreach (var next in uses[at].Where(seen.Add))
            {
                open.Push(next);
            }
        }

        return false;
    }

    private static bool InGameFolder(Type type) =>
        type.Namespace is { } ns && GameFolders.Any(f => ns == "Gatehold." + f || ns.StartsWith("Gatehold." + f + ".", StringComparison.Ordinal));
}
