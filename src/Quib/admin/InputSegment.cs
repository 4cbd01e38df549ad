namespace Tarvox.Tarvlib;

/// <summary>
/// An input row for one value: a number, date-time or text field, a true/false toggle, or the values of an
/// enumeration to step through. Every change calls the row's handler with the new value as a value of
/// <see cref="ValueType"/>.
/// </summary>
public sealed class InputSegment : UISegment
{
    private readonly Action<object?> onChange;

    internal InputSegment(Type valueType, InputKind kind, string? label, object? value, Action<object?> onChange)
    {
        ValueType = valueType;
        Kind = kind;
        Label = label;
        Value = value;
        this.onChange = onChange;
    }

    public Type ValueType { get; }

    public InputKind Kind { get; }

    /// <summary>The caption; may be null.</summary>
    public string? Label { get; }

    /// <summary>The value the row shows.</summary>
    public object? Value { get; private set; }

    /// <summary>The values to step through for an enumeration; empty otherwise.</summary>
    public Array Options => Kind == InputKind.Enum ? Enum.GetValues(ValueType) : Array.Empty<object>();

    /// <summary>Takes an edited value (converted to <see cref="ValueType"/>) and calls the change handler.</summary>
    /// <exception cref="Exception">The value does not convert.</exception>
    public void Submit(object? edited)
    {
        object? value = TypeUtils.ConvertTo(ValueType, edited);
        Value = value;
        onChange(value);
    }
}
