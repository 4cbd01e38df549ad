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
    // One entry per key, in the file's order: a new key is a property below and a line here (and the README's list).
    // Absent keys keep the property's initial value.
    private static readonly Setting[] Table =
    [
        new("country_endpoint", s => s.CountryEndpoint, (s, v) => s with { CountryEndpoint = v }),
        new("trc_endpoint", s => s.TrcEndpoint, (s, v) => s with { TrcEndpoint = v }),
        new("beacon_host", s => s.BeaconHost, (s, v) => s with { BeaconHost = v }, FormProblem: BeaconHostProblem),
        new("kv_api_host", s => s.KvApiHost, (s, v) => s with { KvApiHost = v }),
        new("developer_country_code", s => s.DeveloperCountryCode, (s, v) => s with { DeveloperCountryCode = v }),
        new("attribution_api_key", s => s.AttributionApiKey, (s, v) => s with { AttributionApiKey = v }, Secret: true),
        new("attribution_api_secret", s => s.AttributionApiSecret, (s, v) => s with { AttributionApiSecret = v }, Secret: true),
        new("store_link", s => s.StoreLink, (s, v) => s with { StoreLink = v }),
    ];

    /// <param name="Name">The key in the file.</param>
    /// <param name="FormProblem">What is wrong with a value of the wrong form, or null for a value that may be used.</param>
    /// <param name="Secret">Shown masked.</param>
    private sealed record Setting(string Name, Func<DeploymentSettings, string> Get, Func<DeploymentSettings, string, DeploymentSettings> With,
        Func<string, string?>? FormProblem = null, bool Secret = false)
    {
        public string EnvironmentName(string prefix) => prefix + Name.ToUpperInvariant();

        public string? ProblemWith(string value) => value.Length == 0 || FormProblem is null ? null : FormProblem(value);

        public string Shown(DeploymentSettings s) => Secret && Get(s).Length > 0 ? "***" : Get(s);
    }

    /// <summary>The keys of the file, in order; each is also an environment variable's name after the prefix.</summary>
    public static readonly string[] Keys = Table.Select(e => e.Name).ToArray();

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
    /// <exception cref="FormatException">The text is not a JSON object of text values, names an unknown key or a key
    /// twice, or a value is not of its setting's form (<c>beacon_host</c>: a host name or address with an optional
    /// port, nothing else); the message names <paramref name="fileName"/> and the line and column, or the
    /// environment variable.</exception>
    public static DeploymentSettings Parse(string? json, string fileName, Func<string, string?> environment, string envPrefix)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json is not null) ReadFile(json, fileName, values);
        var settings = new DeploymentSettings();
        foreach (Setting key in Table)
        {
            if (environment(key.EnvironmentName(envPrefix)) is { } env)
            {
                values[key.Name] = env.Trim();
                if (key.ProblemWith(values[key.Name]) is { } problem) throw new FormatException($"{key.EnvironmentName(envPrefix)}: {problem}");
            }
            if (values.TryGetValue(key.Name, out string? value)) settings = key.With(settings, value);
        }
        return settings;
    }

    private static void ReadFile(string json, string fileName, Dictionary<string, string> values)
    {
        JToken root;
        try
        {
            root = JToken.Parse(json, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        }
        catch (JsonReaderException e)
        {
            throw new FormatException($"{fileName}({e.LineNumber},{e.LinePosition}): {Engine.Content.ContentException.ReaderProblem(e)}", e);
        }
        if (root is not JObject obj) throw At(fileName, root, "expected an object of settings");
        foreach (JProperty p in obj.Properties())
        {
            if (Array.Find(Table, e => e.Name == p.Name) is not { } key) throw At(fileName, p, $"unknown setting {Engine.Quote.Value(p.Name)}");
            if (p.Value.Type is not (JTokenType.String or JTokenType.Null)) throw At(fileName, p.Value, $"setting {Engine.Quote.Value(p.Name)} must be a text");
            values[p.Name] = (p.Value.Type == JTokenType.Null ? "" : p.Value.ToString()).Trim();
            if (key.ProblemWith(values[p.Name]) is { } problem) throw At(fileName, p.Value, problem);
        }
    }

    // The beacon host is put in front of a path: anything but a host and port would change where beacons go.
    private static string? BeaconHostProblem(string value) => IsHostAndPort(value) ? null
        : $"setting 'beacon_host' is {Engine.Quote.Value(value)}: it takes a host name or address with an optional port (b.example, b.example:8443, [::1]:8080), nothing else";

    private static bool IsHostAndPort(string value)
    {
        string host = value;
        int colon = value.LastIndexOf(':');
        bool bracketed = value.StartsWith('[');
        if (colon > 0 && (!bracketed || value[colon - 1] == ']'))
        {
            string port = value[(colon + 1)..];
            if (port.Length is 0 or > 5 || !port.All(char.IsAsciiDigit) || int.Parse(port, System.Globalization.CultureInfo.InvariantCulture) is 0 or > 65535) return false;
            host = value[..colon];
        }
        if (bracketed) return host.EndsWith(']') && Uri.CheckHostName(host[1..^1]) == UriHostNameType.IPv6;
        return Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4;
    }

    private static FormatException At(string file, JToken token, string message)
    {
        var info = (IJsonLineInfo)token;
        return new FormatException(info.HasLineInfo() ? $"{file}({info.LineNumber},{info.LinePosition}): {message}" : $"{file}: {message}");
    }

    /// <summary>Every key as <c>key=value</c>, in the file's order, the credentials as "***".</summary>
    public override string ToString() => string.Join(", ", Table.Select(e => e.Name + "=" + e.Shown(this)));

    /// <summary>Back to the empty settings (test isolation only).</summary>
    internal static void ResetForTests() => current = new DeploymentSettings();
}
