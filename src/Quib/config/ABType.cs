namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>How a configuration field got its value; sent by name.</summary>
public enum ABType
{
    /// <summary>Not decided yet.</summary>
    None = 0,

    /// <summary>The field's test does not apply (a relevance condition is not met).</summary>
    NA = 1,

    /// <summary>The default of a field without a test.</summary>
    Static = 2,

    /// <summary>A local A/B pick or a local override.</summary>
    AB = 3,

    /// <summary>A value of the remote-configuration service.</summary>
    TRC = 4,

    /// <summary>A value of the analytics SDK's remote configuration.</summary>
    FRC = 5,
}
