/*
 * Checks how deployment settings are read from JSON text and environment variables, how bad values
 * are reported, and how the result reaches its users. Parse is given the text, a name for error
 * messages, a variable lookup and a prefix, so most tests work on literals without touching the
 * disk or the real environment. Two tests read real files, the shipped deployment.json and
 * README.md, and have to be kept in step with them.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class DeploymentSettingsTests : IDisposable
{
    /// <summary>
    /// Use installs settings statically, so without this reset they would carry over into later
    /// tests.
    /// </summary>
    public void Dispose() => DeploymentSettings.ResetForTests();

    [Fact]
    public void Parse_ReadsTheFile_ThenEnvironmentOverrides_AndShowsCredentialsMasked()
    {
        // A variable's name is the prefix plus the key in upper case, and the blanks around its
        // value are trimmed. OTHER_BEACON_HOST lacks the prefix, so the beacon host stays the
        // file's "b.example".
        var env = new Dictionary<string, string> { ["QUIB_COUNTRY_ENDPOINT"] = " http://127.0.0.1:5000/cc ", ["OTHER_BEACON_HOST"] = "x" };
        DeploymentSettings s = DeploymentSettings.Parse("""{ "beacon_host": "b.example", "attribution_api_secret": "s3cr3t", "trc_endpoint": null }""",
            "deployment.json", env.GetValueOrDefault, "QUIB_");

        // A null in the file is accepted, unlike the number 5 in the bad-file cases, which is
        // refused as not being a text.
        Assert.Equal(("http://127.0.0.1:5000/cc", "b.example", "", "s3cr3t"), (s.CountryEndpoint, s.BeaconHost, s.TrcEndpoint, s.AttributionApiSecret));
        Assert.Contains("attribution_api_secret=***", s.ToString());
        Assert.DoesNotContain("s3cr3t", s.ToString());
        // A null text is valid input and leaves the settings unset, so a missing file need not be
        // an error.
        Assert.Equal("", DeploymentSettings.Parse(null, "none", _ => null, "QUIB_").KvApiHost);
    }

    /// <summary>
    /// Line and column count from one and point at the last character read. For an unknown or
    /// repeated key that is its colon: two blanks, the 13 characters of the quoted "beacon_hots",
    /// then the colon at 16. For a bad value it is the closing quote: "b.example:99999" opens at
    /// 18, fills 19 to 33 and closes at 34. In the last case the line break is shown escaped, so a
    /// value can't spread the message over two lines.
    /// </summary>
    [Theory]
    [InlineData("{ \"beacon_host\": ", "deployment.json(1,")]
    [InlineData("[1]", "deployment.json(1,1): expected an object")]
    [InlineData("{\n  \"beacon_hots\": \"x\" }", "deployment.json(2,16): unknown setting 'beacon_hots'")]
    [InlineData("{ \"beacon_host\": 5 }", "deployment.json(1,18): setting 'beacon_host' must be a text")]
    [InlineData("{ \"beacon_host\": \"a.example\",\n  \"beacon_host\": \"b.example\" }", "deployment.json(2,16): a key given twice: Property with the name 'beacon_host' already exists")]
    [InlineData("{ \"beacon_host\": \"evil.example/../x?y=\" }", "deployment.json(1,39): setting 'beacon_host' is 'evil.example/../x?y=': it takes a host name")]
    [InlineData("{ \"beacon_host\": \"user@b.example\" }", "deployment.json(1,33): setting 'beacon_host' is")]
    [InlineData("{ \"beacon_host\": \"https://b.example\" }", "deployment.json(1,36): setting 'beacon_host' is")]
    [InlineData("{ \"beacon_host\": \"b.example:99999\" }", "deployment.json(1,34): setting 'beacon_host' is")]
    [InlineData("{ \"beacon_host\": \"b.example\\n[Error] x\" }", "deployment.json(1,39): setting 'beacon_host' is 'b.example\\n[Error] x'")]
    public void Parse_BadFile_FailsNamingFileLineAndColumn(string json, string message) =>
        Assert.StartsWith(message, Assert.Throws<FormatException>(() => DeploymentSettings.Parse(json, "deployment.json", _ => null, "QUIB_")).Message);

    [Theory]
    [InlineData("b.example")]
    [InlineData("b.example:8443")]
    [InlineData("127.0.0.1:8080")]
    [InlineData("[::1]:8080")]
    [InlineData("localhost")]
    public void BeaconHost_IsAHostWithAnOptionalPort(string host)
    {
        // The doubled dollar sign makes single braces literal, so the JSON keeps its own and
        // {{host}} is filled in. The host must come back unchanged, port and brackets included.
        Assert.Equal(host, DeploymentSettings.Parse($$"""{ "beacon_host": "{{host}}" }""", "deployment.json", _ => null, "QUIB_").BeaconHost);
        // The same host check covers variables. There is no line or column to give here, so the
        // message starts with the variable's name; adding a path such as "/p" is enough to be
        // refused.
        FormatException e = Assert.Throws<FormatException>(() =>
            DeploymentSettings.Parse(null, "deployment.json", k => k == "QUIB_BEACON_HOST" ? host + "/p" : null, "QUIB_"));
        Assert.StartsWith($"QUIB_BEACON_HOST: setting 'beacon_host' is '{host}/p'", e.Message);
    }

    [Fact]
    public void ShippedFile_CarriesTheAttributionCredentials_WhichBecomeTheRecordDefaults_AndAppInfoHosts()
    {
        using var scope = new FrameworkTestScope();
        string file = Path.Combine(scope.Host.AssetsRoot, "settings", "deployment.json");
        DeploymentSettings s = DeploymentSettings.Parse(File.ReadAllText(file), file, _ => null, "QUIB_");
        // Has to run before the ConfigBase below is made and AppInfo is read, as both take their
        // values from the installed settings.
        DeploymentSettings.Use(s);

        var config = new Com.Tarvox.Client.RemoteConfig.ConfigBase();
        // These literals repeat the shipped file, so a change there has to be made here too.
        Assert.Equal(("tarvox_9f3e6a0d", "7b5fc077783f102e62a10bdb0ec735d0"), (config.singular_api_key, config.singular_api_secret));
        Assert.Equal("kv.tarvox.example", AppInfo.KvApiHostName);
        Assert.Equal(("", ""), (s.CountryEndpoint, s.TrcEndpoint));
    }

    [Fact]
    public void Readme_ListsEveryKey_AndNoOther()
    {
        // Climbs from the build output folder to the nearest folder holding a README.md; a copy
        // placed in the output folder would be read instead.
        DirectoryInfo root = new(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "README.md"))) root = root.Parent!;
        // The searches below look for "\n\n", which a checkout with Windows line endings would not
        // contain.
        string readme = File.ReadAllText(Path.Combine(root.FullName, "README.md")).ReplaceLineEndings("\n");
        int section = readme.IndexOf("\n## Deployment settings\n", StringComparison.Ordinal);
        Assert.True(section >= 0, "no deployment settings section");
        // Searching from section + 1 skips the line break that opens the heading match; the next
        // blank line ends the heading, and + 2 steps over it to the paragraph. The paragraph runs
        // to the following blank line, so the keys must stay together in it and more text must
        // follow, or the slice throws.
        int start = readme.IndexOf("\n\n", section + 1, StringComparison.Ordinal) + 2;
        string paragraph = readme[start..readme.IndexOf("\n\n", start, StringComparison.Ordinal)];

        // The paragraph's backticked lower-case names are the keys (file names, variables and examples have other characters).
        string[] listed = System.Text.RegularExpressions.Regex.Matches(paragraph, "`([a-z][a-z0-9_]*)`")
            .Select(m => m.Groups[1].Value).Distinct().ToArray();
        // Both sides are sorted, so the README may list keys in its own order, but a missing or
        // additional name fails.
        Assert.Equal(DeploymentSettings.Keys.Order(), listed.Order());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("environment")]
    public void EveryKey_ReachesItsOwnProperty_AndShowsUnderItsName(string source)
    {
        // Each key gets a value of its own, so a key wired to another key's property shows.
        string ValueOf(string key) => key == "beacon_host" ? "b.example" : "v." + key;
        string json = "{" + string.Join(",", DeploymentSettings.Keys.Select(k => $"\"{k}\": \"{ValueOf(k)}\"")) + "}";
        // In the environment case the file is an empty object and the lookup turns the name back
        // into a key: "Q_STORE_LINK" loses its two-character prefix and is lower-cased to
        // "store_link", which yields "v.store_link".
        DeploymentSettings s = source == "file"
            ? DeploymentSettings.Parse(json, "d.json", _ => null, "Q_")
            : DeploymentSettings.Parse("{}", "d.json", v => v.StartsWith("Q_", StringComparison.Ordinal) ? ValueOf(v[2..].ToLowerInvariant()) : null, "Q_");

        Assert.Equal(("v.country_endpoint", "v.trc_endpoint", "b.example", "v.kv_api_host", "v.developer_country_code",
                "v.attribution_api_key", "v.attribution_api_secret", "v.store_link"),
            (s.CountryEndpoint, s.TrcEndpoint, s.BeaconHost, s.KvApiHost, s.DeveloperCountryCode, s.AttributionApiKey, s.AttributionApiSecret, s.StoreLink));
        // The text follows the order of Keys, as "store_link=v.store_link", with *** in place of
        // both attribution values.
        Assert.Equal(string.Join(", ", DeploymentSettings.Keys.Select(k => k + "=" + (k.StartsWith("attribution_api_", StringComparison.Ordinal) ? "***" : ValueOf(k)))),
            s.ToString());
    }
}
