using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The geo-location service: the device's two-letter country code, "XX" for none. Once per run, at its
/// initialization, it asks the country endpoint of the deployment settings and keeps a named country in the
/// persisted "country_code" (read by everything else). Without an endpoint the fetch ends at once without a country
/// and nothing is sent. Main thread, but for reads of the persisted state.
/// </summary>
public class GeoLocationService : ServiceBase
{
    /// <summary>The code for "the answer named no country".</summary>
    public const string ErrorCode = "XX";

    private static readonly object StateGate = new();
    private static StringStateProperty? _countryCodeState;

    private string? _countryCode;
    private readonly TaskCompletionSource<string?> _completionSource = new();

    /// <summary>The country endpoint (path "/"), from the deployment settings; "" for none.</summary>
    public static string GeoLocationUrl => DeploymentSettings.Current.CountryEndpoint;

    /// <summary>The persisted country code, made on first use (also before the service exists). Any thread.</summary>
    public static StringStateProperty StaticCountryCodeState
    {
        get
        {
            lock (StateGate) return _countryCodeState ??= new StringStateProperty("country_code", typeof(GeoLocationService), storedValueValid: IsStoredCode);
        }
    }

    /// <summary>The persisted country code (the same object as <see cref="StaticCountryCodeState"/>).</summary>
    public StringStateProperty CountryCodeState => StaticCountryCodeState;

    protected internal override void Init()
    {
        base.Init();
        Async.Wrap(FetchCountry(), callerMemberName: nameof(Init));
    }

    /// <summary>Asks the endpoint once; the answer's code is this run's, and a named country is stored. A failure is
    /// reported and leaves the stored code alone. Waiters of <see cref="WaitForCountryCode"/> are released at the end.</summary>
    public async Task FetchCountry()
    {
        Ctx ctx = this.GenCtx();
        try
        {
            string url = GeoLocationUrl;
            if (url.Length == 0) return;
            var desc = new ReqDesc<GeoLocationResponse>(ctx, url) { TimeoutMs = 10000 }.SetType(HttpReqType.Country);
            GeoLocationResponse? answer = await HttpUtils.HttpJsonReq(desc);
            _countryCode = ValidCode(answer?.cc);
            if (_countryCode != ErrorCode) StaticCountryCodeState.Value = _countryCode;
        }
        catch (Exception e)
        {
            TA.Exception("geo_location", e);
        }
        finally
        {
            _completionSource.TrySetResult(_countryCode);
            TCoreUtils.PubSub.Publish(new GeoLocationFetchEndedMessage(_countryCode));
        }
    }

    /// <summary>This run's code at once when known, else once the fetch has ended (null after a failure).</summary>
    public async Task<string?> WaitForCountryCode()
    {
        if (!string.IsNullOrEmpty(_countryCode)) return _countryCode;
        return await _completionSource.Task;
    }

    /// <summary>
    /// Whether the device is likely in the country: its stored code, or the local time zone's standard offset
    /// (the developer country at +2:00, "IN" at +5:30, "BR" from -5:00 to -2:00 in whole hours).
    /// </summary>
    public static bool IsLikelyCC(string? cc)
    {
        if (cc is null) return false;
        if (StaticCountryCodeState.Value == cc) return true;
        TimeSpan offset = AmbientHost.Current?.Device.StandardUtcOffset ?? TimeZoneInfo.Local.BaseUtcOffset;
        if (cc == AppInfo.DeveloperCountryCode && offset == TimeSpan.FromHours(2)) return true;
        if (cc == "IN" && offset == new TimeSpan(5, 30, 0)) return true;
        return cc == "BR" && offset.Minutes == 0 && offset.Hours is >= -5 and <= -2 && offset.Seconds == 0;
    }

    // What the fetch stores: two upper-case ASCII letters; anything else read back is taken as no stored country.
    private static bool IsStoredCode(string? cc) => cc is { Length: 2 } && char.IsAsciiLetterUpper(cc[0]) && char.IsAsciiLetterUpper(cc[1]);

    /// <summary>Two ASCII letters, upper-cased; anything else present is "XX" and warned about.</summary>
    private static string ValidCode(string? cc)
    {
        if (cc is null) return ErrorCode;
        if (cc.Length == 2 && char.IsAsciiLetter(cc[0]) && char.IsAsciiLetter(cc[1])) return cc.ToUpperInvariant();
        TA.Warn("geo_location", "country answer is not a two-letter code: " + Quote.Value(cc, '"'), stackTrace: false);
        return ErrorCode;
    }

    /// <summary>Forgets the persisted state object (test isolation only: each test host has a prefs store of its own).</summary>
    internal static void ResetForTests()
    {
        lock (StateGate) _countryCodeState = null;
    }
}
