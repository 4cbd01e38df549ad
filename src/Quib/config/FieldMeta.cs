using System.Reflection;

namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>What never changes about one configuration field: its reflection handle and its declarations.</summary>
public sealed class FieldMeta
{
    public FieldMeta(FieldInfo fieldInfo)
    {
        FieldInfo = fieldInfo;
        RelevantIfAttributes = fieldInfo.GetCustomAttributes<RelevantIfAttribute>().ToArray();
        ConfigTestAttribute = fieldInfo.GetCustomAttribute<ConfigTestAttribute>();
        EditorPropsAttribute = fieldInfo.GetCustomAttribute<EditorPropsAttribute>();
        IsSecret = fieldInfo.IsDefined(typeof(SecretAttribute));
    }

    public FieldInfo FieldInfo { get; }
    public RelevantIfAttribute[] RelevantIfAttributes { get; }
    public ConfigTestAttribute? ConfigTestAttribute { get; }
    public EditorPropsAttribute? EditorPropsAttribute { get; }

    /// <summary>The field holds a credential (<see cref="SecretAttribute"/>).</summary>
    public bool IsSecret { get; }

    /// <summary>The key: the field's name.</summary>
    public string Name => FieldInfo.Name;

    /// <summary>The field has a test with at least one value.</summary>
    public bool IsTest => ConfigTestAttribute?.Values is { Length: > 0 };

    public bool IsActiveTest => IsTest && !ConfigTestAttribute!.IsInactive;

    /// <summary>The value as logs and events may show it.</summary>
    public object? Shown(object? value) => IsSecret && value is not null ? SecretAttribute.Mask : value;
}
