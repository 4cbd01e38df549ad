using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Quib.Tests;

/// <summary>
/// Runs a static method of this test assembly in an assembly load context of its own: fresh copies of the engine,
/// the framework, the game, this assembly and every static they hold (the ambient host, the registry, the game's
/// data, the log handler), so that the run shares nothing but the process itself (its environment, its current
/// folder, the console) with the tests around it. xunit stays shared: a failed assertion reaches the runner as it
/// is. The context is unloaded after the run.
/// </summary>
internal sealed class OwnLoadContext : AssemblyLoadContext
{
    private static readonly string Self = typeof(OwnLoadContext).Assembly.Location;
    private readonly AssemblyDependencyResolver resolver = new(Self);

    private OwnLoadContext() : base("own statics", isCollectible: true) { }

    /// <summary>Calls the static <paramref name="method"/> of <paramref name="type"/> (this assembly's) with
    /// <paramref name="args"/> on the calling thread; what it throws is rethrown as it was thrown.</summary>
    public static void Run(Type type, string method, params object[] args)
    {
        var context = new OwnLoadContext();
        try
        {
            Type own = context.LoadFromAssemblyPath(Self).GetType(type.FullName!, throwOnError: true)!;
            MethodInfo call = own.GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new MissingMethodException(type.FullName, method);
            try { call.Invoke(null, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        finally
        {
            context.Unload();
        }
    }

    protected override Assembly? Load(AssemblyName name)
    {
        // The framework's own assemblies and the test runner's come from the default context.
        if (name.Name is { } n && n.StartsWith("xunit", StringComparison.Ordinal)) return null;
        string? path = resolver.ResolveAssemblyToPath(name);
        return path is null ? null : LoadFromAssemblyPath(path);
    }

    protected override IntPtr LoadUnmanagedDll(string unmanagedDllName) =>
        resolver.ResolveUnmanagedDllToPath(unmanagedDllName) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
}
