namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>The run-time state of one configuration field: how it got its value and the value, converted to the
/// field's type. Changed under the configuration lock; read without it.</summary>
public sealed class FieldDesc
{
    public FieldDesc(FieldMeta fieldMeta) => FieldMeta = fieldMeta;

    public FieldMeta FieldMeta { get; }

    /// <summary>Set when the field's test is declared inactive.</summary>
    public volatile bool IsInactive;

    public volatile ABType Type = ABType.None;

    public volatile object? Value;

    /// <summary>Where the current value came from ("static value", "new local test", "TRC", ...).</summary>
    public volatile string? Origin;
}
