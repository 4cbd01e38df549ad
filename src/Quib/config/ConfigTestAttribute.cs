namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>Declares an A/B test on a configuration field: a new participant is given one of <see cref="Values"/> at
/// random. An <see cref="ABType"/> entry among the values forces the field's type instead of giving a value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigTestAttribute : Attribute
{
    public ConfigTestAttribute(params object?[]? values) => Values = values;

    /// <summary>The values to pick from (null entries count as values).</summary>
    public object?[]? Values { get; }

    /// <summary>The test is declared but off: no pick, and it is left out of the experiments.</summary>
    public bool IsInactive { get; set; }

    /// <summary>Given instead of a random value to an install that had runs before the test appeared.</summary>
    public object? ExistingUserValue { get; set; }

    /// <summary>Values that an override (the admin panel's, a stored local one) may hold besides <see cref="Values"/>:
    /// they are offered in the admin panel and kept from run to run, but never given to a new participant.</summary>
    public object?[]? OverrideValues { get; set; }

    /// <summary>A stored value that is neither among <see cref="Values"/> nor among <see cref="OverrideValues"/> is
    /// discarded and a new one picked.</summary>
    public bool ForceValidValues { get; set; } = true;
}
