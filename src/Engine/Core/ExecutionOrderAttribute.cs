namespace Engine;

/// <summary>
/// Orders a behaviour type's callbacks relative to other types: lower runs first, default 0.
/// Behaviours of equal order run in the order they were enabled.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order: lower runs first; types without the attribute are 0.</summary>
    public int Order { get; } = order;
}

/// <summary>Marks a field or property to be written and read by scene and template data files
/// (public fields and settable public properties are serialized without it).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of scene and template data files.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedFieldAttribute : Attribute;
