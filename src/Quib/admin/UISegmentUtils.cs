namespace Tarvox.Tarvlib;

public static class UISegmentUtils
{
    /// <summary>True for int, long, float, double, date-time, text and bool; false for everything else,
    /// enumerations included (callers that ask show those read-only).</summary>
    public static bool IsTypeSupportedForInput(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
        || type == typeof(DateTime) || type == typeof(string) || type == typeof(bool);
}
