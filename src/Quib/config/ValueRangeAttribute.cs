using System.Globalization;

namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>The values a numeric configuration field takes from a remote answer, bounds included; a value outside
/// them (or not a number) is refused.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>Whether <paramref name="value"/> (an integer or floating-point number) lies in the range.</summary>
    public bool Contains(object? value)
    {
        if (value is not IConvertible number) return false;
        double d = number.ToDouble(CultureInfo.InvariantCulture);
        return d >= Min && d <= Max;
    }
}
