namespace Tarvox.Tarvlib;

/// <summary>Marks the backing field of an early-configuration state property of <see cref="ConfigService"/>; its
/// accessor is the static property named after the field in PascalCase with "State" appended.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EarlyConfigAttribute : Attribute
{
    /// <summary>The property is an A/B test: its value is reported with the experiments.</summary>
    public bool IsABTest { get; set; } = true;
}
