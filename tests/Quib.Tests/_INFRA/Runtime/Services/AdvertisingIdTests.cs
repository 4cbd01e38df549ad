using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

public sealed class AdvertisingIdTests
{
    // A phone-like fetcher: it keeps the callback, and the test answers it when and where it likes.
    private sealed class FetchingDevice : FixedDevice
    {
        public readonly List<Action<string?>> Asked = new();

        public override void RequestAdvertisingId(Action<string?> onId) => Asked.Add(onId);
    }

    private static JObject Reported(AnalyticsWorld w) => JObject.FromObject(Assert.Single(w.Named("advertising_id")).data!);

    [Fact]
    public void TheDesktop_AnswersOnceWithNoId_WhichIsReportedAsAbsent()
    {
        using var w = new AnalyticsWorld(device: new FixedDevice { AnswersAdvertisingId = true });
        // Asked at the first frame, handled at the next, prepared at the one after.
        w.Host.StepFrames(3, 0f);

        Assert.Equal(new JObject { ["has_ad_id"] = false, ["ad_id"] = "" }, Reported(w), JToken.EqualityComparer);
        Assert.Equal("", TServices.Get<InfraLogicService>().AdvertisingIdState!.Value);
    }

    [Theory]
    [InlineData("ABCD-Ef12", false, true, "abcd-ef12")]
    [InlineData("ABCD-Ef12", true, true, "")]
    [InlineData("00000000-0000-0000-0000-000000000000", false, false, "00000000-0000-0000-0000-000000000000")]
    [InlineData(null, false, false, null)]
    public void AnAnswerFromAnotherThread_IsStoredAsGiven_AndReportedOnTheMainThread(string? id, bool production, bool present, string? sent)
    {
        var device = new FetchingDevice();
        using var w = new AnalyticsWorld(device: device);
        w.Host.Step(0f);
        Action<string?> answer = Assert.Single(device.Asked);
        if (production) AppInfo.beacon_env = "production";
        try
        {
            FrameworkTestScope.OnWorker(() => answer(id));
            Assert.Empty(w.Named("advertising_id"));
            // A frame to handle the answer, one to prepare its event.
            w.Host.StepFrames(2, 0f);
        }
        finally
        {
            // The environment is process-wide: the run ends outside production, as every other test's run does.
            AppInfo.beacon_env = "ns-dev";
        }

        JObject data = Reported(w);
        Assert.Equal((present, sent), ((bool)data["has_ad_id"]!, (string?)data["ad_id"]));
        Assert.Equal(id, TServices.Get<InfraLogicService>().AdvertisingIdState!.Value);
        // Production writes no local log lines.
        if (!production) Assert.Contains($"RequestAdvertisingId: '{id}'", w.Lines(Engine.LogLevel.Info));
    }
}
