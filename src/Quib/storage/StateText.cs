using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>The text that the typed state properties parse when set from an untyped value.</summary>
internal static class StateText
{
    /// <summary>The value's own text form (a boxed number as its invariant decimal text, a string itself).</summary>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public static string Of(object? value) =>
        value is null ? throw new ArgumentNullException(nameof(value), "A state value can't be set from null")
            : Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
