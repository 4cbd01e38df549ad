/*
 * Sends each text from HostileText.Values through code that quotes outside input in exceptions or
 * log messages. The first test collects those messages and checks each on its own; the second
 * captures real console output and checks that the text never starts a line there. Both run
 * against the DataHost that the constructor sets up and Dispose releases.
 */
using Engine;
using Morlix.Configuration;
using Quib.Testing;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

/// <summary>Outside text (deep links, stored values, push payloads, settings files, answers) through the lines that quote it:
/// each stays one short console line.</summary>
public sealed class OutsideTextLineTests : IDisposable
{
    private readonly DataHost data = new();
    private readonly StateService service;

    public OutsideTextLineTests()
    {
        ServicesScene.Create(null, typeof(AdminService), typeof(SpecificStateService));
        data.Host.Step(0.02f);
        service = TServices.Get<StateService>();
    }

    public void Dispose() => data.Dispose();

    [Theory]
    [MemberData(nameof(HostileText.Values), MemberType = typeof(HostileText))]
    public void AHostileValue_IsOneShortLine_InEveryLineThatQuotesIt(string value)
    {
        var coins = new IntStateProperty("coins", "Player");
        var lines = new List<string>();
        using (var log = new LogLines())
        {
            // Here the text is the name of a property that does not exist, which is logged and
            // does not throw; below it is the value for a real one, which throws.
            service.SetStateProps(new Dictionary<string, string> { [value] = "1" });
            var bad = new Dictionary<string, string> { ["coins"] = value };
            lines.Add(Assert.ThrowsAny<Exception>(() => service.SetStateProps(bad)).Message);
            var push = new Messages.PushNotification(null, null, null, null, null, null,
                new Dictionary<string, string> { ["ser_type"] = value }, false);
            Assert.Null(push.GetPayload<object>("gift"));
            push = new Messages.PushNotification(null, null, null, null, null, null,
                new Dictionary<string, string> { ["ser_type"] = "gift", ["payload_json"] = value }, false);
            lines.Add(Assert.ThrowsAny<Exception>(() => push.GetPayload<int[]>("gift")).Message);
            lines.AddRange(log.All.Select(l => l.Message));
            // The missing name, the value being set and the payload type.
            Assert.True(log.All.Count >= 3, string.Join(" | ", log.All.Select(l => l.Message)));
        }
        lines.Add(Assert.Throws<FormatException>(() => DeploymentSettings.Parse($$"""{ {{Newtonsoft.Json.JsonConvert.ToString(value)}}: "" }""", "deployment.json", _ => null, "QUIB_")).Message);
        lines.Add(Assert.ThrowsAny<Exception>(() => TypeUtils.ConvertTo(typeof(int), value)).Message);
        string json = Newtonsoft.Json.JsonConvert.ToString(value);
        // Two ways to fail: well-formed JSON with text where an int is due, then JSON that breaks
        // off after quoting the text as a member name.
        lines.Add(Assert.ThrowsAny<Exception>(() => HttpUtils.ParseAnswer($"{{ \"k\": {json} }}", typeof(Dictionary<string, int>), "answer")).Message);
        lines.Add(Assert.ThrowsAny<Exception>(() => HttpUtils.ParseAnswer($"{{ {json}: ", typeof(Dictionary<string, int>), "answer")).Message);

        Assert.All(lines, HostileText.AssertOneShortLine);
        // The refused value must not have changed the property.
        Assert.Equal(0, coins.Value);
    }

    [Theory]
    [MemberData(nameof(HostileText.Values), MemberType = typeof(HostileText))]
    public void AStoredValueOrAnswer_TheReaderFailsOn_WritesNoConsoleLineOfItsOwn(string value)
    {
        // Escapes the text into a valid JSON string, so reading fails on the element type, not on
        // the syntax.
        string json = Newtonsoft.Json.JsonConvert.ToString(value);
        data.Prefs.SetString("game.counts", $$"""{"S-Lobby":{{json}}}""");
        data.Prefs.SetString("game.kinds", $$"""[{{json}}]""");
        string[] lines = HostileText.ConsoleLines(() =>
        {
            Assert.Equal(0, new DictStateProperty<string, int>("counts").Count);
            Assert.Equal(0, new HashSetStateProperty<int>("kinds", null).Count);
            TA.Exception("answer", Assert.ThrowsAny<Exception>(() =>
                HttpUtils.ParseAnswer($"{{ \"k\": {json} }}", typeof(Dictionary<string, int>), "answer")));
        });

        // One entry each from the dictionary, the set and the explicit TA.Exception call; both
        // properties log their failure and start empty.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[Exception]", StringComparison.Ordinal)));
        HostileText.AssertNoLineOfItsOwn(lines);
    }
}
