namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>Makes a field's test relevant only while another field has a given value (several may apply).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class RelevantIfAttribute : Attribute
{
    public RelevantIfAttribute(string fieldName, bool not = false, object? value = null, string? contains = null)
    {
        FieldName = fieldName;
        Not = not;
        ExpectedValue = value;
        Contains = contains;
    }

    /// <summary>Key of the field the condition reads.</summary>
    public string FieldName { get; }

    public object? ExpectedValue { get; }

    /// <summary>For a text value: the part it must contain.</summary>
    public string? Contains { get; }

    /// <summary>Inverts the match (not for a null value).</summary>
    public bool Not { get; }

    /// <summary>Whether the other field's current value meets the condition. A null value matches only a null
    /// expectation; a bool matches when true and nothing is expected (never when a value is expected).</summary>
    public bool DoesDependencyValueMatch(object? checkedValue)
    {
        bool match;
        switch (checkedValue)
        {
            case null:
                return ExpectedValue is null;
            case string s when Contains is not null:
                match = s.Contains(Contains, StringComparison.Ordinal);
                break;
            case bool b:
                match = ExpectedValue is null && b;
                break;
            default:
                match = Equals(checkedValue, ExpectedValue);
                break;
        }
        return Not ? !match : match;
    }
}
