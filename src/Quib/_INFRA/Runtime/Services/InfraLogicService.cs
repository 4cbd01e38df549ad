using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The infra-logic service: install id, run number and install counters.</summary>
public class InfraLogicService : ServiceBase
{
    /// <summary>The persisted install id, made in pre-initialisation (a new "anon_" id on the first run).</summary>
    public StringStateProperty? InstallIdState { get; private set; }

    private IntStateProperty? _runsSeenState;

    /// <summary>This run's number: 0 on the install's first run; -1 until pre-initialisation.</summary>
    public int CurrentRunNumber { get; private set; } = -1;

    [MainThreadOnly, NoServices]
    protected internal override void PreInit()
    {
        base.PreInit();
        InstallIdState = new StringStateProperty("install_id", this);
        if (string.IsNullOrEmpty(InstallIdState.Value)) InstallIdState.Value = StringUtils.GenGuid("anon").ToLowerInvariant();
        _runsSeenState = new IntStateProperty("runs_seen", this);
        CurrentRunNumber = _runsSeenState.Value;
        _runsSeenState.Value = CurrentRunNumber + 1;
    }

    /// <summary>The install id of the ready service, or null.</summary>
    internal static string? SafeInstallId() => TServices.Get<InfraLogicService>(false).OrNull()?.InstallIdState?.Value;
}
