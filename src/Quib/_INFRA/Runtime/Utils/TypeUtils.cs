using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

/// <summary>
/// The one converter for stored, overridden and remote values, the caller label of failure reports, and member
/// listings. Stateless; any thread.
/// </summary>
public static class TypeUtils
{
    /// <summary>
    /// Converts a dynamic value (text, bool, number, date-time, enum value, JSON object or any object) to
    /// <paramref name="type"/>. Numbers and texts convert under the invariant culture so that stored and remote
    /// values read the same on every device.
    /// </summary>
    /// <exception cref="Exception">"Failed to convert value ..." with the underlying failure inside.</exception>
    public static object? ConvertTo(Type type, object? value)
    {
        try
        {
            return ConvertCore(type, value);
        }
        catch (Exception e)
        {
            string text = value is null ? string.Empty : Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
            string from = value is null ? string.Empty : value.GetType().Name;
            throw new Exception($"Failed to convert value {Engine.Quote.Value(text)} from type {Engine.Quote.Value(from)} to type {Engine.Quote.Value(type.Name)}", e);
        }
    }

    /// <summary>
    /// <see cref="ConvertTo(Type, object?)"/> returned as a <typeparamref name="T"/>. For a value type the
    /// converted value must have exactly that kind, else an <see cref="InvalidCastException"/> is thrown.
    /// </summary>
    public static T ConvertTo<T>(object? value)
    {
        object? result = ConvertTo(typeof(T), value);
        if (result is null && default(T) is null) return default!;
        return (T)result!;
    }

    private static object? ConvertCore(Type type, object? value)
    {
        if (value is JObject json && type != typeof(JObject)) return json.ToObject(type);
        if (value is not null && type.IsInstanceOfType(value)) return value;
        if (Nullable.GetUnderlyingType(type) is { } underlying) return value is null ? null : ConvertCore(underlying, value);
        if (type.IsEnum)
        {
            if (value is null) throw new InvalidCastException("Null can't be converted to an enumeration");
            // JSON gives every integer as a 64-bit number: store it as the enum's own underlying kind so that a
            // typed read of the enum succeeds. Out-of-range numbers fail with an overflow.
            if (IsDiscreteNumericType(value.GetType()))
                return Enum.ToObject(type, Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture));
        }
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>True for the integral kinds accepted as enumeration numbers (every integer kind but sbyte).</summary>
    public static bool IsDiscreteNumericType(Type type) =>
        type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(int)
        || type == typeof(uint) || type == typeof(long) || type == typeof(ulong);

    /// <summary>
    /// The caller label: the source file's stem (up to its first "."), ".", and the member name; the member name
    /// alone when no path is given. Only "/" separates folders.
    /// </summary>
    public static string? GetCallerName(string? callerFilePath, string? callerMemberName)
    {
        if (string.IsNullOrEmpty(callerFilePath)) return callerMemberName;
        string file = callerFilePath[(callerFilePath.LastIndexOf('/') + 1)..];
        int dot = file.IndexOf('.');
        string stem = dot < 0 ? file : file[..dot];
        return stem + "." + callerMemberName;
    }

    /// <summary>The text of each public constant the type declares, in declaration order; empty on failure.</summary>
    public static string[] GetConstFields(Type type)
    {
        try
        {
            return type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(f => f.IsLiteral)
                .Select(f => Convert.ToString(f.GetRawConstantValue(), CultureInfo.InvariantCulture) ?? string.Empty)
                .ToArray();
        }
        catch (Exception e)
        {
            TA.Exception(e);
            return [];
        }
    }

    /// <summary>The name of each public static method the type declares (accessors included); empty on failure.</summary>
    public static string[] GetMethodsNames(Type type)
    {
        try
        {
            return type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Select(m => m.Name)
                .ToArray();
        }
        catch (Exception e)
        {
            TA.Exception(e);
            return [];
        }
    }
}
