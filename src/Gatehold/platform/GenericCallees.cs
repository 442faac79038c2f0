using System.Reflection;
using System.Reflection.Emit;

namespace Gatehold.Platform;

/// <summary>
/// The generic methods the game's code calls with type arguments of its own (read from the calls in its
/// method bodies), and those the runtime's generic code calls in turn with the same arguments, a few calls
/// deep: each as its generic definition and the type arguments to compile it for, and as the method itself.
/// </summary>
internal static class GenericCallees
{
    private const int Depth = 4;
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static GenericCallees()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is OpCode op)
            {
                var value = (ushort)op.Value;
                if (value < 0x100)
                {
                    OneByte[value] = op;
                }
                else if ((value & 0xFF00) == 0xFE00)
                {
                    TwoByte[value & 0xFF] = op;
                }
            }
        }
    }

    public static List<(RuntimeMethodHandle Definition, RuntimeTypeHandle[] Instantiation, MethodBase Closed)> Find(IEnumerable<MethodBase> roots)
    {
        var found = new List<(RuntimeMethodHandle, RuntimeTypeHandle[], MethodBase)>();
        var seen = new HashSet<MethodBase>();
        var level = new List<MethodBase>(roots);
        for (var depth = 0; depth < Depth && level.Count > 0; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var m in level)
            {
                foreach (var callee in Calls(m))
                {
                    if (!seen.Add(callee) || AheadCompiler.TriggersPreciseInit(callee) || callee.IsAbstract)
                    {
                        continue;
                    }

                    if (Instantiation(callee) is { } inst)
                    {
                        found.Add((inst.Item1, inst.Item2, callee));
                        next.Add(callee);
                    }
                }
            }

            level = next;
        }

        return found;
    }

    // The open definition and its type arguments (the declaring type's, then the method's); none for a
    // method that is not generic or still has open parameters.
    private static (RuntimeMethodHandle, RuntimeTypeHandle[])? Instantiation(MethodBase callee)
    {
        var type = callee.DeclaringType;
        var typeGeneric = type is { IsGenericType: true };
        if ((!typeGeneric && !callee.IsGenericMethod) || callee.ContainsGenericParameters || type == null)
        {
            return null;
        }

        MethodBase definition;
        try
        {
            definition = callee.Module.ResolveMethod(callee.MetadataToken)!;
        }
        catch (ArgumentException)
        {
            return null;
        }

        var args = new List<RuntimeTypeHandle>();
        if (typeGeneric)
        {
            args.AddRange(type.GetGenericArguments().Select(t => t.TypeHandle));
        }

        if (callee.IsGenericMethod)
        {
            args.AddRange(callee.GetGenericArguments().Select(t => t.TypeHandle));
        }

        return (definition.MethodHandle, args.ToArray());
    }

    // The methods a body calls, makes delegates of or constructs, resolved in its own generic context.
    private static IEnumerable<MethodBase> Calls(MethodBase m)
    {
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            il = null;
        }

        if (il == null)
        {
            yield break;
        }

        var typeArgs = m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        Type? constrained = null;
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = OneByte[il[i]];
                i++;
            }

            if (op == OpCodes.Constrained && i + 4 <= il.Length)
            {
                constrained = ResolveType(m, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
            }
            else if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                MethodBase? callee = null;
                try
                {
                    callee = m.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException)
                {
                }

                // A call through an interface on a struct (`foreach` disposing a list's enumerator, a
                // comparison of a struct key) lands in the struct's own method.
                if (callee != null && constrained != null && callee.DeclaringType is { IsInterface: true })
                {
                    callee = Implementation(constrained, callee) ?? callee;
                }

                constrained = null;
                if (callee != null)
                {
                    yield return callee;
                }
            }

            i += OperandSize(op.OperandType, il, i);
        }
    }

    private static Type? ResolveType(MethodBase m, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return m.Module.ResolveType(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    // The method of a value type that implements an interface method it is called through.
    private static MethodBase? Implementation(Type type, MethodBase method)
    {
        // Static interface members (the vector types' generic maths) are left as they are: their maps are
        // large and slow to read, and the calls were found without them.
        if (!type.IsValueType || type.ContainsGenericParameters || method.DeclaringType is not { } contract || method.IsGenericMethod || method.IsStatic)
        {
            return null;
        }

        try
        {
            var map = type.GetInterfaceMap(contract);
            var at = Array.IndexOf(map.InterfaceMethods, (MethodInfo)method);
            return at >= 0 ? map.TargetMethods[at] : null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };
}
