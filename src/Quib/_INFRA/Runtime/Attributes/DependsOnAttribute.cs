namespace Tarvox.Tarvlib;

/// <summary>Contract marker without run-time effect: depends on the given type.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false, AllowMultiple = true)]
public sealed class DependsOnAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
