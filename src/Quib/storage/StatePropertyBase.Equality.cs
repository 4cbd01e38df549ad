namespace Tarvox.Tarvlib;

public abstract partial class StatePropertyBase
{
    /// <summary>
    /// The change test of state values: true when both are null or both are equal primitives or texts (floats equal
    /// numerically or both NaN; texts ordinally), false when exactly one is null or primitives differ, and null
    /// (undetermined, counted as a change) for every other kind, date-times and enums included.
    /// </summary>
    public static bool? AreEqual<T>(T a, T b)
    {
        // Primitive value types compare without boxing (sets happen every frame for some properties).
        if (typeof(T).IsValueType && typeof(T).IsPrimitive) return EqualityComparer<T>.Default.Equals(a, b);
        if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null) return null;
        return AreEqualObjects(a, b);
    }

    private static bool? AreEqualObjects(object? a, object? b)
    {
        if (a is null && b is null) return true;
        if (a is null || b is null) return false;
        if (a is string sa) return b is string sb && string.Equals(sa, sb, StringComparison.Ordinal);
        if (a.GetType().IsPrimitive) return a.Equals(b);
        return null;
    }
}
