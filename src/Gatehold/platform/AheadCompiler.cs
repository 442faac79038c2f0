using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gatehold.Platform;

/// <summary>
/// Compiles the game's own code on background threads while the window opens, so that the frame thread
/// finds each method compiled the first time play reaches it. Otherwise a method's first call compiles it
/// on the spot (fully optimised where the quick first tier is off: 1-6 ms each): the first fight of a
/// fresh game stalled about ten updates by 7-47 ms. The code made is the code the first call would have
/// made (precompiled code where the build carries it); only the thread and the moment change. Nothing of the game runs here: no static constructor with a precise
/// moment is triggered, and the number routines warmed are pure.
/// </summary>
public static class AheadCompiler
{
    private const int Threads = 3;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/>; returns at once (even the list of
    /// methods is made on the first background thread).</summary>
    public static Task<string> Start(Assembly[] assemblies, params Action[] warmUps) =>
        Start(() => assemblies.SelectMany(TypesOf), warmUps);

    /// <summary>Starts compiling the methods of these types (made on the first background thread), then runs the
    /// warm-ups: calls without effect that compile what the game will need of the runtime's libraries.</summary>
    internal static Task<string> Start(Func<IEnumerable<Type>> types, params Action[] warmUps) =>
        Task.Factory.StartNew(() => Run(types(), warmUps), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>A line for the log: what the compilation did, or how it failed, or that it is still at work.</summary>
    public static string Outcome(Task<string> compiling) => compiling.Status switch
    {
        TaskStatus.RanToCompletion => compiling.Result,
        TaskStatus.Faulted => $"code: compiling ahead stopped ({compiling.Exception?.InnerException?.Message}); the rest compiles on first use",
        _ => "code: still compiling ahead when the game ended",
    };

    private static string Run(IEnumerable<Type> types, Action[] warmUps)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long allocated = 0;
        var ownStart = GC.GetAllocatedBytesForCurrentThread();
        var methods = new List<RuntimeMethodHandle>(8192);
        var bodies = new List<MethodBase>(8192);
        foreach (var type in types)
        {
            Collect(type, methods, bodies);
        }

        var next = -1;
        var left = new StrongBox<int>();
        void CompileShare()
        {
            for (var i = Interlocked.Increment(ref next); i < methods.Count; i = Interlocked.Increment(ref next))
            {
                Compile(left, methods[i]);
            }
        }

        // Then what the game's code calls with its own type arguments (a list of its structs, a sort of its
        // hits, a search for one of its components), and what those call in turn: listed here while the
        // helpers compile the methods, then compiled by all threads alike (for a struct each is a compile
        // of its own, most of the work here).
        List<(RuntimeMethodHandle Definition, RuntimeTypeHandle[] Instantiation, MethodBase Closed)> generics = [];
        var genericsListed = new ManualResetEventSlim();
        var nextGeneric = -1;
        void CompileGenericShare()
        {
            genericsListed.Wait();
            for (var i = Interlocked.Increment(ref nextGeneric); i < generics.Count; i = Interlocked.Increment(ref nextGeneric))
            {
                var (definition, instantiation, closed) = generics[i];
                Compile(left, definition, instantiation, closed);
            }
        }

        void HelperShare()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            CompileShare();
            CompileGenericShare();
            Interlocked.Add(ref allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var helpers = new Task[Threads - 1];
        for (var w = 0; w < helpers.Length; w++)
        {
            helpers[w] = Task.Factory.StartNew(HelperShare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        try
        {
            generics = GenericCallees.Find(bodies);
            generics.AddRange(GenericCallees.Find(NumericRoots()));
        }
        finally
        {
            genericsListed.Set();
        }

        CompileShare();
        CompileGenericShare();

        WarmNumerics();
        foreach (var warmUp in warmUps)
        {
            warmUp();
        }

        Task.WaitAll(helpers);
        Interlocked.Add(ref allocated, GC.GetAllocatedBytesForCurrentThread() - ownStart);

        // The line also says what the listing and the reading of method bodies allocated (about 16 MB, all
        // garbage from here on): it brings the run's first collections forward.
        return $"code: {methods.Count} methods and {generics.Count} generic instantiations compiled ahead in {clock.ElapsedMilliseconds} ms ({allocated / 1e6:0.#} MB allocated)"
            + (left.Value > 0 ? $" ({left.Value} left to their first call)" : string.Empty);
    }

    /// <summary>Binds every native function <paramref name="assembly"/> declares and makes its marshalling stub, on a
    /// background thread, so that no first call does it on the frame thread (the store's library made one at
    /// the first save of a large number, the first merge: about a millisecond). Start it once the library is in
    /// use (its native part loaded as the game loads it); a function this build of it lacks is left alone.
    /// Returns how many were bound.</summary>
    public static Task<int> PrelinkNatives(Assembly assembly) => Task.Run(() =>
    {
        var bound = 0;
        foreach (var type in TypesOf(assembly))
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0 || m.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    Marshal.Prelink(m);
                    bound++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException
                    or MarshalDirectiveException or TypeLoadException or ArgumentException or InvalidOperationException)
                {
                    // Bound (and its failure reported) at its first call, as before.
                }
            }
        }

        return bound;
    });

    private static void Compile(StrongBox<int> left, RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation = null, MethodBase? closed = null)
    {
        try
        {
            // A method not yet reached has no entry point, and preparing it does nothing: asking for its
            // address makes one that still leads to the compiler. That holds for a virtual method and for
            // every method of a generic instantiation not yet used (a list of one of the game's structs):
            // those are asked for as the closed method, whose address is the instantiation's own.
            (closed?.MethodHandle ?? method).GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method, instantiation);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException
            or MemberAccessException or InvalidOperationException or InvalidProgramException or IOException)
        {
            Interlocked.Increment(ref left.Value);
            // Such a method is compiled on its first call, as before.
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static void Collect(Type type, List<RuntimeMethodHandle> methods, List<MethodBase> bodies)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters || type.IsInterface)
        {
            return;
        }

        // Preparing a static method or a constructor of a type whose static constructor runs at a precise
        // moment (of a struct, any method) could run that constructor here and now: those wait for their
        // first call.
        foreach (var m in type.GetMethods(declared))
        {
            bodies.Add(m);
            if (Compilable(m) && !TriggersPreciseInit(m))
            {
                methods.Add(m.MethodHandle);
            }
        }

        foreach (var c in type.GetConstructors(declared & ~BindingFlags.Static))
        {
            bodies.Add(c);
            if (Compilable(c) && !TriggersPreciseInit(c))
            {
                methods.Add(c.MethodHandle);
            }
        }
    }

    /// <summary>Whether preparing this method could run its type's static constructor at this moment.</summary>
    internal static bool TriggersPreciseInit(MethodBase m)
    {
        var type = m.DeclaringType;
        if (type == null || type.TypeInitializer == null || (type.Attributes & TypeAttributes.BeforeFieldInit) != 0)
        {
            return false;
        }

        return m.IsStatic || m.IsConstructor || type.IsValueType;
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract
        && !m.ContainsGenericParameters
        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    // The vector sine and cosine entry points. The calls below run their precompiled forms, which have the
    // generic core inlined; once a caller such as the quaternion's builder is hot, its recompiled form calls
    // that core itself (small and large angles take different parts), and those parts were compiled on the
    // frame thread then (4-6 methods, about 5 ms, at a zombie's first turns).
    private static IEnumerable<MethodBase> NumericRoots()
    {
        Type[] owners = [typeof(Vector64), typeof(Vector128), typeof(Vector256), typeof(Vector512), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(MathF), typeof(Math)];
        foreach (var owner in owners)
        {
            foreach (var m in owner.GetMethods(BindingFlags.Public | BindingFlags.Static))
            {
                if (m.Name is "SinCos" or "Sin" or "Cos" && !m.ContainsGenericParameters)
                {
                    yield return m;
                }
            }
        }
    }

    // The runtime's vectorised sine and cosine are generic and not precompiled: their first use (a zombie's
    // first turn) compiled them for 10-15 ms. These calls have no effect but their compilation.
    private static void WarmNumerics()
    {
        var sink = 0f;
        for (var i = 0; i < 2; i++)
        {
            var a = 0.25f + i;
            sink += MathF.SinCos(a).Sin;
            sink += Vector2.SinCos(new Vector2(a)).Sin.X;
            sink += Vector3.SinCos(new Vector3(a)).Sin.X;
            sink += Vector4.SinCos(new Vector4(a)).Sin.X;
            sink += Vector128.SinCos(Vector128.Create(a)).Sin.ToScalar();
            sink += Quaternion.CreateFromYawPitchRoll(a, a, a).W;
            sink += Quaternion.CreateFromAxisAngle(Vector3.UnitY, a).W;
            sink += Matrix4x4.CreateFromYawPitchRoll(a, a, a).M11;
            sink += Matrix4x4.CreateRotationX(a).M22 + Matrix4x4.CreateRotationY(a).M11 + Matrix4x4.CreateRotationZ(a).M11;
            sink += (float)Math.SinCos((double)a).Sin;
        }

        GC.KeepAlive(sink);
    }
}
