namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>Admin-panel hints of a configuration field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorPropsAttribute : Attribute
{
    /// <summary>The configuration panel leaves the field out.</summary>
    public bool Hide { get; set; }
}
