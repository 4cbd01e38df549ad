/*
 * Checks how the player's country code is fetched, validated, stored and read back, and how a
 * likely country is judged from the time zone. A local server gives a fixed answer, and Endpoint
 * points the deployment settings at it, so it has to be called before NewService, whose first
 * frame starts the fetch. Fetch then runs the world until the service has its answer. Settings and
 * stored country are static and outlive a service, which is why tests check the state as well as
 * the returned code.
 */
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class GeoLocationServiceTests : IDisposable
{
    private readonly HttpTestWorld world = new();
    private readonly List<LoopbackServer> servers = new();

    public void Dispose()
    {
        // The settings go back to their defaults before the servers close, so that nothing still
        // points at a closed one.
        DeploymentSettings.Use(new DeploymentSettings());
        foreach (LoopbackServer s in servers) s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Each call opens another server and redirects later fetches to it, while the earlier ones
    /// stay open until Dispose; a test can look them up in servers by the order of its calls.
    /// </summary>
    private LoopbackServer Endpoint(string body)
    {
        LoopbackServer server = LoopbackServer.Answering(200, body);
        servers.Add(server);
        DeploymentSettings.Use(new DeploymentSettings { CountryEndpoint = server.Url("/") });
        return server;
    }

    /// <summary>A new service, started (its initialization starts the fetch at the next frame).</summary>
    private GeoLocationService NewService()
    {
        var service = (GeoLocationService)ServicesScene.Create(null, typeof(GeoLocationService)).OrderedServices[0];
        world.Host.Step(0.02f);
        return service;
    }

    private string? Fetch(GeoLocationService service) => world.Run(service.WaitForCountryCode());

    /// <summary>
    /// Casts the data of each match to ReportData, so it fits only names that carry such data, like
    /// ta_warn and ta_exception.
    /// </summary>
    private string[] Reports(string name) =>
        world.Analytics!.Received.Where(b => b.Name == name).Select(b => ((TA.ReportData)b.Data!).module + ": " + ((TA.ReportData)b.Data!).msg).ToArray();

    [Fact]
    public void NamedCountry_IsStoredUpperCased_AndALaterRunWithoutCcKeepsIt()
    {
        Endpoint("{\"cc\":\"de\"}");
        GeoLocationService first = NewService();

        Assert.Equal("DE", Fetch(first));
        Assert.Equal("DE", GeoLocationService.StaticCountryCodeState.Value);

        Endpoint("{}");
        // Asks the same service again, since its fetch at start is already over. An answer without
        // cc must leave "DE" in place.
        Task later = first.FetchCountry();
        world.RunUntil(() => later.IsCompleted);
        Assert.Equal("DE", first.CountryCodeState.Value);
        // Single shows that the second server was asked once, and the header counts tries from 0.
        Assert.Equal("0", servers[1].Requests.Single().Header("x-tarvox-reqtry"));
    }

    [Fact]
    public void NoEndpoint_EndsAtOnceWithoutACountry()
    {
        GeoLocationService service = NewService();

        Assert.True(service.WaitForCountryCode().IsCompleted);
        Assert.Null(Fetch(service));
        Assert.Null(GeoLocationService.StaticCountryCodeState.Value);
        Assert.Empty(world.WebReqs);
    }

    [Fact]
    public void NoInternet_ReportsTheFailure_AndKeepsTheStoredCode()
    {
        LoopbackServer server = Endpoint("{\"cc\":\"FR\"}");
        GeoLocationService.StaticCountryCodeState.Value = "PT";
        world.Device.Reach = NetworkReachability.NotReachable;

        // The caller gets null although "PT" is stored: a failed fetch neither returns the stored
        // code nor clears it.
        Assert.Null(Fetch(NewService()));

        Assert.Equal("PT", GeoLocationService.StaticCountryCodeState.Value);
        Assert.Empty(server.Requests);
        Assert.Equal(["geo_location: internet is not reachable"], Reports("ta_exception"));
    }

    /// <summary>
    /// "ÄB" fails although it has two letters, since it isn't plain A to Z. In the warning, control
    /// characters and the line separator U+2028 are written as escapes, so an answer can't begin a
    /// log line of its own. The caller gets the error code, but the store stays empty.
    /// </summary>
    [Theory]
    [InlineData("{\"cc\":\"D3\"}", "D3")]
    [InlineData("{\"cc\":\"DEU\"}", "DEU")]
    [InlineData("{\"cc\":\"ÄB\"}", "ÄB")]
    [InlineData("{\"cc\":\"<script>alert(1)</script>\"}", "<script>alert(1)</script>")]
    [InlineData("{\"cc\":\"D\\u0000E\\n[Error] fake\"}", "D\\0E\\n[Error] fake")]
    [InlineData("{\"cc\":\"\\u001b[2J\\r\\u2028\"}", "\\u001B[2J\\r\\u2028")]
    public void BadCode_IsXX_WarnedInOneLine_AndNotStored(string body, string quoted)
    {
        Endpoint(body);

        Assert.Equal(GeoLocationService.ErrorCode, Fetch(NewService()));

        Assert.Null(GeoLocationService.StaticCountryCodeState.Value);
        Assert.Equal(["geo_location: country answer is not a two-letter code: \"" + quoted + "\""], Reports("ta_warn"));
    }

    [Theory]
    [InlineData("FR", "FR")]
    [InlineData("D\nE", null)]
    [InlineData("fr", null)]
    [InlineData("FRA", null)]
    [InlineData("", null)]
    public void StoredCode_ReadBack_CountsOnlyAsTwoUpperCaseLetters(string stored, string? read)
    {
        world.Host.Prefs.SetString("game.country_code", stored);
        // Makes the static state read the preferences again. "fr" is refused here, because only a
        // fetched code is put in upper case.
        GeoLocationService.ResetForTests();

        Assert.Equal(read, GeoLocationService.StaticCountryCodeState.Value);
    }

    [Fact]
    public void AnswerThatIsNotJson_IsAReportedFailure()
    {
        Endpoint("<html>maintenance</html>");

        Assert.Null(Fetch(NewService()));

        Assert.Null(GeoLocationService.StaticCountryCodeState.Value);
        // Only the module prefix is compared, so the parser's own wording can change.
        Assert.Single(Reports("ta_exception"), r => r.StartsWith("geo_location: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// India matches at 5:30 but not at 5:00, and Brazil at -3 and -5 but not at -1. "QA" counts
    /// only at offset 2 and when it is also the developer's country code.
    /// </summary>
    [Theory]
    [InlineData("BR", -3, 0, null, true)]
    [InlineData("BR", -5, 0, null, true)]
    [InlineData("BR", -1, 0, null, false)]
    [InlineData("IN", 5, 30, null, true)]
    [InlineData("IN", 5, 0, null, false)]
    [InlineData("QA", 2, 0, "QA", true)]
    [InlineData("QA", 3, 0, "QA", false)]
    [InlineData("QA", 2, 0, null, false)]
    public void IsLikelyCC_ByTheStandardOffset(string cc, int hours, int minutes, string? developerCc, bool likely)
    {
        // A stored "FR" is likely in whatever zone a row sets, while the other codes are judged by
        // the offset.
        GeoLocationService.StaticCountryCodeState.Value = "FR";
        AppInfo.DeveloperCountryCode = developerCc;
        // Hours and minutes need the same sign: -3 h with +30 min would give -2:30 and not -3:30.
        var offset = new TimeSpan(hours, hours < 0 ? -minutes : minutes, 0);
        world.Device.Zone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");
        try
        {
            Assert.Equal(likely, GeoLocationService.IsLikelyCC(cc));
            Assert.True(GeoLocationService.IsLikelyCC("FR"));
        }
        finally
        {
            // The code is static, so it is cleared even when an assertion fails.
            AppInfo.DeveloperCountryCode = null;
        }
    }
}
