namespace Tarvox.Tarvlib;

/// <summary>Appends the admin panel's standard rows to a segment. Main thread.</summary>
public static class UISegmentExtensions
{
    /// <summary>Appends a full-width button; a press runs <paramref name="action"/>.</summary>
    public static ButtonSegment AppendButton(this UISegment parent, string caption, Action action) =>
        parent.AppendChild(new ButtonSegment(caption, action));

    /// <summary>Appends a full-width text label row.</summary>
    public static LabelSegment AppendLabel(this UISegment parent, string text) => parent.AppendChild(new LabelSegment(text));

    /// <summary>Appends the input row that fits <paramref name="type"/>.</summary>
    /// <exception cref="ArgumentNullException">A number, date-time or bool input without an initial value.</exception>
    /// <exception cref="ArgumentException">"Invalid input type": no input fits the type.</exception>
    public static InputSegment AppendInput(this UISegment parent, Type type, string? label, object? initialValue, Action<object?> onChange)
    {
        InputKind kind = type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) ? InputKind.Number
            : type == typeof(DateTime) ? InputKind.DateTime
            : type == typeof(string) ? InputKind.Text
            : type == typeof(bool) ? InputKind.Bool
            : type.IsEnum ? InputKind.Enum
            : throw new ArgumentException($"Invalid input type (label '{label}', type {type.FullName})", nameof(type));
        if (initialValue is null && kind is InputKind.Number or InputKind.DateTime or InputKind.Bool)
            throw new ArgumentNullException(nameof(initialValue), $"Input '{label}' of type {type.Name} needs an initial value");
        return parent.AppendChild(new InputSegment(type, kind, label, initialValue, onChange));
    }
}
