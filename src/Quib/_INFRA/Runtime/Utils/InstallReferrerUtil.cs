using Engine;
using Engine.Sdk;

namespace Tarvox.Tarvlib;

/// <summary>
/// The install referrer of the run: asked once of the app store's install-referrer service, parsed into its
/// parameters (as they stand, not URL-decoded) and classified into an install source. Published as the map that
/// "mmp_referrer" carries, as <see cref="Source"/> and through the ready callbacks. Any thread.
/// </summary>
public static class InstallReferrerUtil
{
    /// <summary>The marker in a referrer of the engine maker's own ad network, and the source it gives.</summary>
    public const string OwnAdNetworkMarker = "engine_ad_network";
    public const string OwnAdNetworkSource = "engine_ads";

    private static readonly object Gate = new();
    private static Dictionary<string, object?>? dict;
    private static List<Action>? ready = new();
    private static int callCount;

    // Answers to a query of an earlier start (a host started again in the same process) are not this run's.
    private static int generation;

    /// <summary>The store service asked; the desktop stand-in unless a test or platform sets another.</summary>
    public static IInstallReferrerClient Client { get; set; } = new DesktopInstallReferrerClient();

    /// <summary>The classified install source; null until the answer was handled.</summary>
    public static string? Source { get; private set; }

    /// <summary>True once the map was published.</summary>
    public static bool IsReady
    {
        get { lock (Gate) return dict is not null; }
    }

    /// <summary>A copy of the published map; null before.</summary>
    public static Dictionary<string, object?>? Published
    {
        get { lock (Gate) return dict is null ? null : new Dictionary<string, object?>(dict); }
    }

    /// <summary>Starts the query; the install-identity service calls it once per run.</summary>
    public static void Init()
    {
        Log.Debug("install referrer check start");
        try
        {
            int asked = Volatile.Read(ref generation);
            Client.Query(answer =>
            {
                if (asked == Volatile.Read(ref generation)) ResponseHandler(answer);
            });
        }
        catch (Exception e)
        {
            TA.Exception("InstallReferrerUtil", e);
        }
    }

    /// <summary>Runs the action once the map is published: now when it is, else right after publication, in bind
    /// order. Never under the lock, so an action may wait for a thread that binds too.</summary>
    public static void BindReady(Action action)
    {
        lock (Gate)
        {
            if (ready is not null)
            {
                ready.Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>Sends the published map as "mmp_referrer".</summary>
    public static void Finish() => TA.MMP_Referrer(Published);

    private static void ResponseHandler(InstallReferrerAnswer? answer)
    {
        try
        {
            Log.Debug("install referrer check response");
            // A null answer is no answer: a real one may still come.
            if (answer is null)
            {
                TA.Warn("InstallReferrerUtil", "Got a null response");
                return;
            }
            if (Interlocked.Increment(ref callCount) > 1)
            {
                Log.Debug("install referrer ResponseHandler called more than once, ignoring ..");
                return;
            }
            Publish(Classify(answer));
        }
        catch (Exception e)
        {
            TA.Exception("InstallReferrerUtil.ResponseHandler", e);
        }
    }

    /// <summary>The published map of an answer: its parameters, "mmp", "raw", "error" and "source".</summary>
    internal static Dictionary<string, object?> Classify(InstallReferrerAnswer answer)
    {
        string? error = null;
        if (answer.Error is { } e)
        {
            if (e.Exception is not null) TA.Exception("InstallReferrerUtil", e.Exception);
            else TA.Error("InstallReferrerUtil", e.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            error = string.IsNullOrEmpty(e.Exception?.Message)
                ? e.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : e.Exception.Message;
        }
        string raw = answer.Referrer ?? string.Empty;
        Log.Debug("install referrer raw: " + Quote.Value(raw));
        Dictionary<string, object?> map = ToDictionary(raw);
        map["mmp"] = "referrer";
        map["raw"] = raw;
        map["error"] = error;
        string source = SourceOf(raw, map);
        map["source"] = source;
        Source = source;
        Log.Debug("install referrer source is: " + source);
        return map;
    }

    private static Dictionary<string, object?> ToDictionary(string raw)
    {
        var map = new Dictionary<string, object?>();
        try
        {
            foreach (string part in raw.Split('&'))
            {
                string[] pieces = part.Split('=');
                if (pieces.Length > 1) map.Add(pieces[0], pieces[1]);
            }
            return map;
        }
        catch (Exception e)
        {
            TA.Exception("InstallReferrerUtil.ToDictionary", e);
            return new Dictionary<string, object?>();
        }
    }

    private static string SourceOf(string raw, Dictionary<string, object?> map)
    {
        string? Param(string name) => map.TryGetValue(name, out object? v) ? v as string : null;
        if (raw.Contains(OwnAdNetworkMarker, StringComparison.Ordinal)) return OwnAdNetworkSource;
        if (raw.Contains("ironsource", StringComparison.Ordinal)) return "ironsource";
        if (raw.Contains("pangle", StringComparison.Ordinal)) return "pangle";
        if (raw.Contains("tiktok", StringComparison.Ordinal)) return "tiktok";
        if (Param("utm_medium") == "organic") return "organic";
        if (Param("utm_campaign") == "fb4a") return "facebook";
        if (Param("utm_source") == "(not%20set)") return "unattributed";
        if (raw.Contains("gclid", StringComparison.Ordinal)) return "google";
        return "unknown";
    }

    private static void Publish(Dictionary<string, object?> map)
    {
        List<Action> waiting;
        lock (Gate)
        {
            dict = map;
            waiting = ready ?? [];
            ready = null;
        }
        foreach (Action action in waiting)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                TA.Exception("InstallReferrerUtil.BindReady", e);
            }
        }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            dict = null;
            ready = new List<Action>();
        }
        callCount = 0;
        Interlocked.Increment(ref generation);
        Source = null;
        Client = new DesktopInstallReferrerClient();
    }
}
