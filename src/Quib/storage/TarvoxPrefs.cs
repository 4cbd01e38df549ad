using System.Globalization;
using Engine;
using Engine.Storage;

namespace Tarvox.Tarvlib;

/// <summary>
/// Typed access to the engine's prefs store with the system's key scheme: bools as 1/0 ints, longs as decimal text
/// under "tarvox_long_", date-times as the text of their 64-bit binary form under "tarvox_long_tarvox_datetime_",
/// enums as ints under "tarvox_enum_" and null strings as "__NULL_VAL__". Holds no state: every call goes to the
/// running host's store, and only <see cref="Save"/> flushes it to disk. Stored numbers use the invariant culture.
/// Callers use it on the main thread; the store itself is thread-safe.
/// </summary>
public static class TarvoxPrefs
{
    public const string LongPrefix = "tarvox_long_";
    public const string DatetimePrefix = "tarvox_datetime_";
    public const string EnumPrefix = "tarvox_enum_";
    public const string NullValue = "__NULL_VAL__";

    // A private instance: the store hands it back only when the key holds no string.
    private static readonly string Missing = new('\0', 1);

    /// <summary>The running host's prefs store (presence test, deletion).</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public static PrefsStore Store =>
        AmbientHost.Require("No running host: the prefs store is not open").Prefs;

    /// <summary>True exactly when the int slot holds 1 (a stored 2 reads as false).</summary>
    public static bool GetBool(string name, bool defaultValue = false) => Store.GetInt(name, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string name, bool value) => Store.SetInt(name, value ? 1 : 0);

    public static int GetInt(string name, int defaultValue = 0) => Store.GetInt(name, defaultValue);

    public static void SetInt(string name, int value) => Store.SetInt(name, value);

    public static float GetFloat(string name, float defaultValue = 0f) => Store.GetFloat(name, defaultValue);

    public static void SetFloat(string name, float value) => Store.SetFloat(name, value);

    /// <summary>The text; the null marker reads as null; a missing key gives <paramref name="defaultValue"/>.</summary>
    public static string? GetString(string name, string? defaultValue = null)
    {
        string value = Store.GetString(name, Missing);
        if (ReferenceEquals(value, Missing)) return defaultValue;
        return string.Equals(value, NullValue, StringComparison.Ordinal) ? null : value;
    }

    /// <summary>Writes the text; null writes the marker, so the key is present although it reads as null.</summary>
    public static void SetString(string name, string? value) => Store.SetString(name, value ?? NullValue);

    /// <summary>The decimal text at "tarvox_long_" + name; empty or unparsable text gives the default.</summary>
    public static long GetLong(string name, long defaultValue = 0)
    {
        string text = Store.GetString(LongPrefix + name, string.Empty);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : defaultValue;
    }

    public static void SetLong(string name, long value) => Store.SetString(LongPrefix + name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The date-time stored in its binary form (kind in bits 62-63; local times as their UTC instant, read back in
    /// the reader's time zone). A missing key, -1 or a number that decodes to no date-time gives
    /// <paramref name="defVal"/>.
    /// </summary>
    public static DateTime GetDateTime(string name, DateTime defVal)
    {
        long binary = GetLong(DatetimePrefix + name, -1);
        if (binary == -1) return defVal;
        try { return DateTime.FromBinary(binary); }
        catch (ArgumentException) { return defVal; }
    }

    public static void SetDateTime(string name, DateTime value) => SetLong(DatetimePrefix + name, value.ToBinary());

    /// <summary>The int at "tarvox_enum_" + name as T (also a number that names no member); -1 gives the default.</summary>
    public static T GetEnum<T>(string name, T defaultValue) where T : struct, Enum
    {
        int value = Store.GetInt(EnumPrefix + name, -1);
        return value == -1 ? defaultValue : (T)Enum.ToObject(typeof(T), value);
    }

    /// <exception cref="OverflowException">The member's value does not fit a 32-bit int.</exception>
    public static void SetEnum<T>(string name, T value) where T : struct, Enum =>
        Store.SetInt(EnumPrefix + name, Convert.ToInt32(value, CultureInfo.InvariantCulture));

    /// <summary>Stores the int at key plus one (staying at the maximum) and returns the value before (0 for a new key).</summary>
    public static int Increment(string key)
    {
        PrefsStore store = Store;
        int value = store.GetInt(key, 0);
        store.SetInt(key, value.NextCount());
        return value;
    }

    /// <summary>False the first time for a key (and stores 1), true once the key holds 1.</summary>
    public static bool DoneOnce(string key)
    {
        PrefsStore store = Store;
        if (store.GetInt(key, 0) == 1) return true;
        store.SetInt(key, 1);
        return false;
    }

    /// <summary>Flushes the store to disk inside the profiling section "tarvox_prefs.save". False when the write
    /// failed (the store logs it and keeps the changes for the next save).</summary>
    public static bool Save()
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("tarvox_prefs.save");
        return Store.Save();
    }
}
