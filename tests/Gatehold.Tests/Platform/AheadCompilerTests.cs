using System.Runtime.CompilerServices;

namespace Gatehold.Tests.Platform;

/// <summary>
/// Compiling ahead must not run any of the game: a static constructor that runs at a precise moment (the
/// first use of its class) stays unrun until that use, whatever the compiler went through.
/// </summary>
public sealed class AheadCompilerTests
{
    [Fact]
    public async Task Compiling_ahead_leaves_precise_static_constructors_to_their_first_use()
    {
        var outcome = await AheadCompiler.Start(() => [typeof(PreciseClass), typeof(PreciseStruct), typeof(LooseClass)]);

        Assert.StartsWith("code: ", outcome);
        Assert.False(Ran.Class, "a class's static constructor ran while its methods were compiled");
        Assert.False(Ran.Struct, "a struct's static constructor ran while its methods were compiled");

        // The fixtures do run them on first use.
        Assert.Equal(6, PreciseClass.Twice(3));
        Assert.Equal(4, new PreciseStruct(2).Value);
        Assert.True(Ran.Class && Ran.Struct);
        Assert.Equal(5, new LooseClass().Plus(4));
    }

    // A list of one of the game's own structs has no code until something asks for it: its methods must be
    // compiled ahead, with those they call a few levels down (the list's growth) and the enumerator's
    // Dispose that `foreach` reaches only through the interface.
    [Fact]
    public async Task Generic_code_called_with_the_games_own_structs_is_compiled_before_its_first_call()
    {
        await AheadCompiler.Start(() => [typeof(ListUser), typeof(Item)]);

        // The list's static constructor runs (and is compiled) at its first use whatever is done ahead.
        RuntimeHelpers.RunClassConstructor(typeof(List<Item>).TypeHandle);
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = ListUser.FillAndSum(5);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(10, sum);
        Assert.Equal(0, compiled);
    }

    // Binding a library's native functions ahead leaves a missing library or function to its first call.
    [Fact]
    public async Task Binding_native_functions_ahead_skips_those_that_cannot_be_bound()
    {
        var bound = await AheadCompiler.PrelinkNatives(typeof(Natives).Assembly);

        Assert.True(bound >= (OperatingSystem.IsLinux() ? 1 : 0));
        Assert.Throws<DllNotFoundException>(() => Natives.Missing());
    }

    private static class Natives
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpid")]
        public static extern int ProcessId();

        [System.Runtime.InteropServices.DllImport("gatehold-no-such-library")]
        public static extern int Missing();
    }

    private readonly struct Item(int value)
    {
        public int Value { get; } = value;
    }

    private static class ListUser
    {
        public static int FillAndSum(int count)
        {
            var items = new List<Item>();
            for (var i = 0; i < count; i++)
            {
                items.Add(new Item(i));
            }

            var sum = 0;
            foreach (var item in items)
            {
                sum += item.Value;
            }

            items.Clear();
            return sum;
        }
    }

    private static class Ran
    {
        public static bool Class;
        public static bool Struct;
    }

    private sealed class PreciseClass
    {
        static PreciseClass() => Ran.Class = true;

        public static int Twice(int x) => x * 2;

        public int Thrice(int x) => x * 3;
    }

    private readonly struct PreciseStruct
    {
        private readonly int half;

        static PreciseStruct() => Ran.Struct = true;

        public PreciseStruct(int half) => this.half = half;

        public int Value => half * 2;
    }

    private class LooseClass : IComparable<LooseClass>
    {
        private static readonly int One = 1;

        public virtual int Plus(int x) => x + One;

        public int CompareTo(LooseClass? other) => 0;
    }
}
