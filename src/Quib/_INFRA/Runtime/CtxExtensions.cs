using System.Runtime.CompilerServices;

namespace Tarvox.Tarvlib;

/// <summary>Making contexts and timing named steps in them.</summary>
public static class CtxExtensions
{
    /// <summary>A context named "{class}.{member}" and, when given, ".{additionalData}".</summary>
    public static Ctx GenCtx(this object obj, string? additionalData = null, [CallerMemberName] string? callerMemberName = null,
        Ctx? parent = null) =>
        new(obj.GetType().Name + "." + callerMemberName + (additionalData is null ? "" : "." + additionalData), parent);

    public static Ctx GenCtx(this Type type, string? name = null, Ctx? parent = null) => new(type.Name + "." + name, parent);

    public static Ctx Child(this Ctx? ctx, string name) => new(name, ctx);

    /// <summary>A timed scope of a named step in the context; dispose it when the step ends.</summary>
    public static AsyncStackItem ExecutionScope(this Ctx? ctx, string name) => new(name, ctx);

    /// <summary>Runs the function inside a timed step; the outcome passes on unchanged.</summary>
    public static async Task Execute(this Ctx? ctx, string name, Func<Task> func)
    {
        using var _ = new AsyncStackItem(name);
        await func();
    }

    public static async Task<T> Execute<T>(this Ctx? ctx, string name, Func<Task<T>> func)
    {
        using var _ = new AsyncStackItem(name);
        return await func();
    }

    /// <summary>Times an already running task from this call until it ends.</summary>
    public static async Task Track(this Task task, Ctx? ctx, string name)
    {
        using var _ = new AsyncStackItem(name);
        await task;
    }

    public static async Task<T> Track<T>(this Ctx? ctx, Task<T> task, string name)
    {
        using var _ = new AsyncStackItem(name);
        return await task;
    }
}
