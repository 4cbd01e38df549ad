using Engine;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    private const string EmptyFrameSuffixMono = " <0x00000 + 0xffffffff> 0 in <00000000000000000000000000000000>:0";
    private const string EmptyFrameSuffixIl = " [0x00000] in <00000000000000000000000000000000>:0";

    /// <summary>The messages of the exception and its inner exceptions, outermost first, joined by " >>> ".</summary>
    [NoThrow]
    public static string GetExceptionMessage(Exception? ex)
    {
        try
        {
            if (ex is null) return string.Empty;
            string own = ex.Message;
            return ex.InnerException is null ? own : own + " >>> " + GetExceptionMessage(ex.InnerException);
        }
        catch
        {
            return string.Empty;
        }
    }

    /// <summary>The cleaned stack traces of the exception and its inner exceptions, at most
    /// <see cref="MaxStackLength"/> characters; null when the exception itself has no trace.</summary>
    [NoThrow]
    public static string? GetExceptionStackTrace(Exception? ex)
    {
        try
        {
            if (ex?.StackTrace is not { } own) return null;
            string trace = CleanStackTrace(own)!;
            if (ex.InnerException is not null && GetExceptionStackTrace(ex.InnerException) is { } inner)
                trace += "\n >>> \n" + inner;
            return Cut(trace);
        }
        catch
        {
            return null;
        }
    }

    /// <summary>The trace without the runtime's empty location suffixes, at most <see cref="MaxStackLength"/>
    /// characters.</summary>
    public static string? CleanStackTrace(string? stack)
    {
        if (stack is null) return null;
        return Cut(stack.Replace(EmptyFrameSuffixMono, string.Empty).Replace(EmptyFrameSuffixIl, string.Empty));
    }

    private static string Cut(string s) => s.Length > MaxStackLength ? s[..MaxStackLength] : s;

    /// <summary>
    /// Merges payloads: nulls dropped; none gives null, one is returned unchanged; several fold into one string-keyed
    /// dictionary where earlier objects win except where their value is null.
    /// </summary>
    public static object? MergeAll(params object?[]? objects)
    {
        if (objects is null) return null;
        object?[] present = objects.Where(o => o is not null).ToArray();
        if (present.Length == 0) return null;
        if (present.Length == 1) return present[0];
        Dictionary<string, object?> acc = ToDictionary(present[0]!);
        for (int i = 1; i < present.Length; i++)
        {
            foreach ((string key, object? value) in ToDictionary(present[i]!))
                if (!acc.TryGetValue(key, out object? existing) || existing is null) acc[key] = value;
        }
        return acc;
    }

    private static Dictionary<string, object?> ToDictionary(object obj)
    {
        if (obj is IDictionary<string, object?> dict) return new Dictionary<string, object?>(dict);
        if (obj is System.Collections.IDictionary plain)
        {
            var copy = new Dictionary<string, object?>();
            foreach (System.Collections.DictionaryEntry e in plain) copy[e.Key.ToString()!] = e.Value;
            return copy;
        }
        return obj.ObjToDictionary() ?? new Dictionary<string, object?>();
    }

    /// <summary>
    /// The per-install sampling decision: 0 never, 1 always, otherwise true when the install id's and the key's fixed
    /// hashes combined leave no remainder by <paramref name="sample"/>, the same in every run. True when the install id
    /// is not known or anything fails.
    /// </summary>
    public static bool ShouldSampleUser(int sample, string key)
    {
        if (sample == 0) return false;
        if (sample == 1) return true;
        try
        {
            string? installId = InfraLogicService.SafeInstallId();
            if (installId is null) return true;
            int h = StableStringHash.Of(installId) ^ StableStringHash.Of(key);
            return sample == -1 || h % sample == 0;
        }
        catch
        {
            return true;
        }
    }

    /// <summary>Always true.</summary>
    public static bool IsAllowedMessage(string? msg, string? trace) => true;

    /// <summary>The text lower-cased with blanks as "_"; null gives "".</summary>
    public static string SafeAnalyticsKey(string? s) => (s ?? string.Empty).ToLowerInvariant().Replace(' ', '_');

    /// <summary>The framework clock's seconds since start.</summary>
    public static float RealtimeSinceStartup => TimeUtils.RealtimeSinceStartup;

    /// <summary>Hands an input name to the analytics service when it is available.</summary>
    public static void MarkInput(string input) => TServices.Get<AnalyticsService>(false).OrNull()?.MarkInput(input);
}
