namespace Tarvox.Tarvlib;

/// <summary>
/// A named, numbered execution context for diagnostics, with an optional parent and named properties. Prints as the
/// chain of names from the outermost parent, joined by "&gt;". Numbers are unique across threads; properties are set
/// by the owning thread.
/// </summary>
public sealed class Ctx
{
    /// <summary>The last number given out.</summary>
    public static int NextCtxNum;

    private Dictionary<string, object?>? _props;

    public Ctx(string? name, Ctx? parent = null)
    {
        Num = Interlocked.Increment(ref NextCtxNum);
        Name = name;
        Parent = parent;
    }

    public string? Name { get; }
    public int Num { get; }
    public Ctx? Parent { get; }

    public override string ToString() => Parent is null ? Name ?? string.Empty : Parent + ">" + Name;

    /// <summary>Sets or replaces a property; returns this context for chaining.</summary>
    public Ctx SetProp(string propName, object? value)
    {
        (_props ??= new Dictionary<string, object?>())[propName] = value;
        return this;
    }

    /// <summary>The property from this context or, when asked, the nearest ancestor holding it. A child's value hides
    /// its parents'.</summary>
    /// <exception cref="InvalidCastException">The nearest holder's value is not a <typeparamref name="T"/>.</exception>
    public bool TryGetProp<T>(string propName, out T value, bool includeParents = true)
    {
        if (_props is not null && _props.TryGetValue(propName, out object? found))
        {
            value = (T)found!;
            return true;
        }
        if (includeParents && Parent is not null) return Parent.TryGetProp(propName, out value, true);
        value = default!;
        return false;
    }

    public T GetPropOrDefault<T>(string propName, bool includeParents = true) =>
        TryGetProp(propName, out T value, includeParents) ? value : default!;
}
