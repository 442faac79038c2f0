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
