using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles, on a background thread, the code that given types run: their own methods and, following the calls,
/// constructors and delegates in their bodies, what those reach in the program's own assemblies. A scene entered the
/// first time then waits for the JIT far less on its first frames. Each method is compiled once per process; the
/// runtime's framework is followed no further than its generic instantiations (the rest of it is precompiled).
/// Nothing runs: no constructor, no static initializer; a method that cannot be compiled ahead is skipped.
/// </summary>
public static class CodeWarmup
{
    // Deep enough for a behaviour's update down to the physics solver; the set stops it sooner in practice.
    private const int MaxDepth = 12;
    private static readonly HashSet<RuntimeMethodHandle> seen = new();
    private static readonly object gate = new();
    private static readonly OpCode[] oneByte = new OpCode[256], twoByte = new OpCode[256];

    static CodeWarmup()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (v < 0x100) oneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) twoByte[v & 0xff] = op;
        }
    }

    /// <summary>Methods compiled ahead so far in this process.</summary>
    public static int PreparedCount
    {
        get { lock (gate) return seen.Count; }
    }

    internal static bool IsPrepared(MethodBase method)
    {
        lock (gate) return seen.Contains(method.MethodHandle);
    }

    /// <summary>Starts compiling the types' code on a background thread; the task ends when all of it is done.</summary>
    public static Task PrepareAsync(IEnumerable<Type> types)
    {
        Type[] list = types.Distinct().ToArray();
        return Task.Factory.StartNew(() => Prepare(list), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Compiles the types' code on this thread.</summary>
    public static void Prepare(IEnumerable<Type> types)
    {
        var work = new Stack<(MethodBase Method, int Depth)>();
        var walked = new HashSet<Type>();
        foreach (Type t in types) Walk(t, 0);
        while (work.Count > 0)
        {
            (MethodBase method, int depth) = work.Pop();
            if (!TryPrepare(method) || depth >= MaxDepth || !IsOurs(method)) continue;
            foreach (MethodBase callee in Callees(method))
            {
                // What a body constructs is called through its overrides too: all of its own code goes.
                if (callee is ConstructorInfo { DeclaringType: { } made } && !IsFramework(made.Assembly)) Walk(made, depth + 1);
                else work.Push((callee, depth + 1));
            }
        }

        void Walk(Type type, int depth)
        {
            if (!walked.Add(type)) return;
            foreach (MethodBase m in OwnCode(type)) work.Push((m, depth));
        }
    }

    // The program's own code, and the framework's generic code made for the program's types (not precompiled).
    private static bool IsOurs(MethodBase method)
    {
        if (!IsFramework(method.Module.Assembly)) return true;
        if (method.DeclaringType is { IsGenericType: true } d && d.GetGenericArguments().Any(a => !IsFramework(a.Assembly))) return true;
        return method.IsGenericMethod && method.GetGenericArguments().Any(a => !IsFramework(a.Assembly));
    }

    private static IEnumerable<MethodBase> OwnCode(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && !IsFramework(t.Assembly); t = t.BaseType)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (MethodInfo m in t.GetMethods(all)) yield return m;
            foreach (ConstructorInfo c in t.GetConstructors(all)) if (!c.IsStatic) yield return c;
            // Lambdas, closures and state machines the compiler put beside the type's code.
            foreach (Type nested in t.GetNestedTypes(BindingFlags.NonPublic))
            {
                if (nested.ContainsGenericParameters || !nested.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (MethodInfo m in nested.GetMethods(all)) yield return m;
                foreach (ConstructorInfo c in nested.GetConstructors(all)) if (!c.IsStatic) yield return c;
            }
        }
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is not { } declaring) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        lock (gate)
        {
            if (!seen.Add(method.MethodHandle)) return false;
        }
        try
        {
            RuntimeTypeHandle[]? args = declaring.IsGenericType ? declaring.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
            if (method.IsGenericMethod)
                args = [.. args ?? [], .. method.GetGenericArguments().Select(a => a.TypeHandle)];
            if (args is null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, args);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    // The methods a body calls, constructs with or makes delegates of.
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is not OutOfMemoryException) { il = null; }
        if (il is null) yield break;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xfe && i + 1 < il.Length ? twoByte[il[++i]] : oneByte[il[i]];
            i++;
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                MethodBase? callee;
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is not OutOfMemoryException) { callee = null; }
                if (callee is not null) yield return callee;
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static bool IsFramework(Assembly assembly)
    {
        string name = assembly.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal) || name is "mscorlib" or "netstandard";
    }
}
