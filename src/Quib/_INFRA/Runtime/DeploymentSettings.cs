using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

/// <summary>
/// Where this deployment's servers are and the credentials it uses: read once at start from the deployment
/// settings file, each entry overridable by an environment variable (prefix + the key in upper case). An empty
/// endpoint means the feature sends nothing. <see cref="ToString"/> masks the credentials.
/// </summary>
[SpecialStaticState("read once at start-up")]
public sealed record DeploymentSettings
{
    /// <summary>The keys of the file, in order; each is also an environment variable's name after the prefix.</summary>
    public static readonly string[] Keys =
        ["country_endpoint", "trc_endpoint", "beacon_host", "kv_api_host", "developer_country_code", "attribution_api_key", "attribution_api_secret", "store_link"];

    private static volatile DeploymentSettings current = new();

    /// <summary>The settings in use; all empty until <see cref="Use"/> is called. Any thread.</summary>
    public static DeploymentSettings Current => current;

    /// <summary>Address the country lookup asks, or "".</summary>
    public string CountryEndpoint { get; init; } = "";

    /// <summary>Address of the remote-configuration service (the request goes to its path "/req"), or "".</summary>
    public string TrcEndpoint { get; init; } = "";

    /// <summary>Host of the beacon endpoint, or "".</summary>
    public string BeaconHost { get; init; } = "";

    /// <summary>Host name of the key-value API.</summary>
    public string KvApiHost { get; init; } = "";

    /// <summary>Country code of the developers' own devices, or "" for none.</summary>
    public string DeveloperCountryCode { get; init; } = "";

    public string AttributionApiKey { get; init; } = "";

    public string AttributionApiSecret { get; init; } = "";

    /// <summary>The app store's details link, to which the application identifier is appended.</summary>
    public string StoreLink { get; init; } = "";

    /// <summary>Makes <paramref name="settings"/> current and hands the app-information entries to <see cref="AppInfo"/>
    /// (call before <see cref="AppInfo.Init"/>).</summary>
    public static void Use(DeploymentSettings settings)
    {
        current = settings;
        if (settings.KvApiHost.Length > 0) AppInfo.KvApiHostName = settings.KvApiHost;
        AppInfo.DeveloperCountryCode = settings.DeveloperCountryCode.Length > 0 ? settings.DeveloperCountryCode : null;
    }

    /// <summary>Reads the settings file's text (null for no file), then the environment overrides.</summary>
    /// <exception cref="FormatException">The text is not a JSON object of text values, or names an unknown key; the
    /// message names <paramref name="fileName"/> and the line and column.</exception>
    public static DeploymentSettings Parse(string? json, string fileName, Func<string, string?> environment, string envPrefix)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json is not null) ReadFile(json, fileName, values);
        foreach (string key in Keys)
            if (environment(envPrefix + key.ToUpperInvariant()) is { } env) values[key] = env.Trim();
        string Get(string key) => values.GetValueOrDefault(key, "");
        return new DeploymentSettings
        {
            CountryEndpoint = Get("country_endpoint"),
            TrcEndpoint = Get("trc_endpoint"),
            BeaconHost = Get("beacon_host"),
            KvApiHost = Get("kv_api_host"),
            DeveloperCountryCode = Get("developer_country_code"),
            AttributionApiKey = Get("attribution_api_key"),
            AttributionApiSecret = Get("attribution_api_secret"),
            StoreLink = Get("store_link"),
        };
    }

    private static void ReadFile(string json, string fileName, Dictionary<string, string> values)
    {
        JToken root;
        try
        {
            root = JToken.Parse(json);
        }
        catch (JsonReaderException e)
        {
            throw new FormatException($"{fileName}({e.LineNumber},{e.LinePosition}): malformed JSON: {e.Message}", e);
        }
        if (root is not JObject obj) throw At(fileName, root, "expected an object of settings");
        foreach (JProperty p in obj.Properties())
        {
            if (!Keys.Contains(p.Name)) throw At(fileName, p, $"unknown setting '{p.Name}'");
            if (p.Value.Type is not (JTokenType.String or JTokenType.Null)) throw At(fileName, p.Value, $"setting '{p.Name}' must be a text");
            values[p.Name] = (p.Value.Type == JTokenType.Null ? "" : p.Value.ToString()).Trim();
        }
    }

    private static FormatException At(string file, JToken token, string message)
    {
        var info = (IJsonLineInfo)token;
        return new FormatException(info.HasLineInfo() ? $"{file}({info.LineNumber},{info.LinePosition}): {message}" : $"{file}: {message}");
    }

    public override string ToString() =>
        $"country_endpoint={CountryEndpoint}, trc_endpoint={TrcEndpoint}, beacon_host={BeaconHost}, kv_api_host={KvApiHost}, "
        + $"developer_country_code={DeveloperCountryCode}, attribution_api_key={Masked(AttributionApiKey)}, "
        + $"attribution_api_secret={Masked(AttributionApiSecret)}, store_link={StoreLink}";

    private static string Masked(string secret) => secret.Length == 0 ? "" : "***";

    /// <summary>Back to the empty settings (test isolation only).</summary>
    internal static void ResetForTests() => current = new DeploymentSettings();
}
