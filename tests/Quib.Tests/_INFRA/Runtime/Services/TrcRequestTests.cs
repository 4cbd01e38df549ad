/*
 * Runs one remote-configuration request against a loopback HTTP server and checks what its answer
 * changes. A test prepares the static switch and the stored sources, starts a server with a fixed
 * reply and calls Send, which points the endpoint at that server and steps the host until the
 * request ends. The assertions read the request the server saw, the configuration value, the
 * stored sources and the trc_response event. Switch, features and endpoint settings are static, so
 * the constructor and Dispose set and clear them around each test.
 */
using Com.Tarvox.Client.RemoteConfig;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

/// <summary>The remote-configuration request against a loopback server, with the switch on for the test.</summary>
public sealed class TrcRequestTests : IDisposable
{
    private readonly ConfigWorld w = new(device: new ReachabilityDevice());

    public TrcRequestTests()
    {
        WebRequestWrapper.ResetForTests();
        WebRequestWrapper.BackoffWait = _ => Task.CompletedTask;
        AnalyticsService.trcFeatures = new Dictionary<string, object?> { ["app_ver"] = "1.0", ["run_num"] = 0 };
    }

    public void Dispose()
    {
        AnalyticsService.TRCEnabled = false;
        AnalyticsService.trcFeatures = null;
        AnalyticsService.sources.Clear();
        DeploymentSettings.ResetForTests();
        WebRequestWrapper.ResetForTests();
        w.Dispose();
    }

    private void Send(LoopbackServer server)
    {
        DeploymentSettings.Use(new DeploymentSettings { TrcEndpoint = server.BaseUrl });
        // The request runs on a pool thread while this thread keeps stepping the host, so work the
        // request hands to the main thread can still run.
        Task request = Task.Run(() => w.Analytics.MakeTrcRequestNonMainThreadReal());
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsCompleted && guard.Elapsed < TimeSpan.FromSeconds(60))
        {
            w.Host.Step(0.02f);
            Thread.Yield();
        }
        // Rethrows a failure of the request itself, so it surfaces here and not as a puzzling
        // assertion later.
        request.GetAwaiter().GetResult();
        w.Host.Step(0.02f);
    }

    [Fact]
    public void SwitchOff_SendsNothing()
    {
        using LoopbackServer server = LoopbackServer.Answering(200, "{}");
        Send(server);
        Assert.Empty(server.Requests);
        Assert.DoesNotContain(w.Events(), b => b.Name == "trc_response");
    }

    [Fact]
    public void Answer_IsApplied_AndItsSourcesReplaceTheStoredOnes_OthersKept()
    {
        AnalyticsService.TRCEnabled = true;
        // The answer names http_concurrency but not beacon_timeout, so the first source must be
        // replaced and the second must survive.
        w.Analytics.TrcSourcesState!.SetValues(new Dictionary<string, string> { ["http_concurrency"] = "old", ["beacon_timeout"] = "kept" });
        using LoopbackServer server = LoopbackServer.Answering(200,
            """{"items":[{"key":"http_concurrency","value":3,"source":"exp-9"}],"meta":{"srv":"a"}}""");
        Send(server);

        SeenRequest req = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/req"), (req.Method, req.Path));
        JObject body = JObject.Parse(req.Body);
        Assert.Equal(["features", "sources"], body.Properties().Select(p => p.Name));
        // The body carries the source as stored before the answer arrived.
        Assert.Equal("old", (string?)body["sources"]!["http_concurrency"]);
        Assert.Equal("1.0", (string?)body["features"]!["app_ver"]);

        Assert.Equal(3, w.Config.http_concurrency);
        Assert.Equal(new Dictionary<string, string> { ["http_concurrency"] = "exp-9", ["beacon_timeout"] = "kept" }, w.Analytics.TrcSourcesState.Dictionary);
        Assert.Equal("TRC-exp-9", w.Service.GetExperiments().ExperimentTypes["http_concurrency"]);
        var data = Assert.IsType<AnalyticsService.TrcAnswerData>(Assert.Single(w.Events(), b => b.Name == "trc_response").Data);
        // srv comes from the server's meta, while req_on_main_thread is absent from the reply and
        // is False because Send uses Task.Run.
        Assert.Equal(("a", "False"), ((string?)data.meta["srv"], (string?)data.meta["req_on_main_thread"]));
        Assert.Equal("applied & changed", Assert.Single(data.items!).reason);
    }

    [Fact]
    public void AnswerThatIsNoJson_IsReported_ConfigurationGetsTheFailure_AndTheSourcesStay()
    {
        AnalyticsService.TRCEnabled = true;
        w.Analytics.TrcSourcesState!.SetValues(new Dictionary<string, string> { ["http_concurrency"] = "old" });
        using LoopbackServer server = LoopbackServer.Answering(200, "<html>");
        Send(server);

        Assert.Single(w.Events(), b => b.Name == "ta_exception" && ((TA.ReportData)b.Data!).module == "MakeTrcRequest");
        var data = Assert.IsType<AnalyticsService.TrcFailureData>(Assert.Single(w.Events(), b => b.Name == "trc_response").Data);
        Assert.Equal("TRC request failed", data.error);
        Assert.True(data.meta.ContainsKey("ex_msg"));
        // With no answer applied the value is 10; the test above gets 3.
        Assert.Equal(10, w.Config.http_concurrency);
        Assert.Equal(new Dictionary<string, string> { ["http_concurrency"] = "old" }, w.Analytics.TrcSourcesState.Dictionary);
    }
}
