namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>Marks a configuration field whose value is a credential: logs, events and panels show "***".</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SecretAttribute : Attribute
{
    /// <summary>What is shown in place of a secret value.</summary>
    public const string Mask = "***";
}
