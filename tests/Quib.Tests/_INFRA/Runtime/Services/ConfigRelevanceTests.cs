/*
 * Starts a config service over a small record whose fields hang on each other through RelevantIf,
 * then reads each field's resulting type from the service's state and from its experiments
 * descriptor. A field whose condition fails ends as NA instead of AB.
 */
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

public class RelevanceRecord : ConfigBase
{
    public bool gate = false;

    [ConfigTest(false, true), RelevantIf(nameof(gate))] public bool needs_gate;

    /// <summary>
    /// gate is false, so this negated condition holds and the field stays an AB test.
    /// </summary>
    [ConfigTest(false, true), RelevantIf(nameof(gate), not: true)] public bool needs_no_gate;

    // Irrelevant because the field it depends on is.
    [ConfigTest("a", "b"), RelevantIf(nameof(needs_gate), not: true)] public string after_needs_gate = "a";

    [ConfigTest("a", "b"), RelevantIf("missing_key")] public string names_missing = "a";
}

public sealed class RelevanceConfigService : ConfigService<RelevanceRecord>
{
}

public sealed class ConfigRelevanceTests
{
    [Fact]
    public void FieldsWhoseConditionFails_AreNotApplicable_DependenciesFirst_AndLeftOutOfTheExperiments()
    {
        using var scope = new FrameworkTestScope();
        ServicesScene.Create(null, typeof(InfraLogicService), typeof(RelevanceConfigService), typeof(AnalyticsService), typeof(BeaconService));
        var service = TServices.Get<RelevanceConfigService>();
        ABType TypeOf(string key) => service._state!.FieldNameToFieldDesc[key].Type;

        // On values alone, after_needs_gate would pass, its condition being negated and needs_gate
        // false. It is NA because needs_gate itself is, so the dependency has to be decided first.
        Assert.Equal((ABType.NA, ABType.AB, ABType.NA, ABType.AB),
            (TypeOf("needs_gate"), TypeOf("needs_no_gate"), TypeOf("after_needs_gate"), TypeOf("names_missing")));
        Assert.Equal("irrelevant", service._state!.FieldNameToFieldDesc["needs_gate"].Origin);
        // An unknown key is logged as an error, yet leaves its field an AB test.
        Assert.Contains("Relevancy-setting config field 'missing_key' not found", scope.Logs.Messages(LogLevel.Error));
        ExperimentsDescriptor exps = service.GetExperiments();
        Assert.Equal("NA", exps.ExperimentTypes["needs_gate"]);
        Assert.Equal("AB", exps.ExperimentTypes["needs_no_gate"]);
    }
}
