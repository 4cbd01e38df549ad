using Com.Tarvox.Client.RemoteConfig;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"app_ab_tests": the running experiments, their kinds and the remote answer's meta.</summary>
    public static void App_ABTests(ExperimentsDescriptor exps) =>
        SystemEvent("app_ab_tests", new ABTestsData(exps.ExperimentValues, exps.ExperimentTypes, exps.Meta));

    /// <summary>"trc_response": the remote-configuration request's outcome as the request built it.</summary>
    public static void TrcResponse(object? obj) => SystemEvent("trc_response", obj);

    /// <summary>The payload of "app_ab_tests".</summary>
    public sealed record ABTestsData(Dictionary<string, object?> experiments, Dictionary<string, string> types, object? meta);
}
