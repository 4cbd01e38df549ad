using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The infra-logic service: install id, run number and install counters.</summary>
public class InfraLogicService : ServiceBase
{
    /// <summary>The persisted install id, made in pre-initialisation (a new "anon_" id on the first run).</summary>
    public StringStateProperty? InstallIdState { get; private set; }

    [MainThreadOnly, NoServices]
    protected internal override void PreInit()
    {
        base.PreInit();
        InstallIdState = new StringStateProperty("install_id", this);
        if (string.IsNullOrEmpty(InstallIdState.Value)) InstallIdState.Value = StringUtils.GenGuid("anon").ToLowerInvariant();
    }

    /// <summary>The install id of the ready service, or null.</summary>
    internal static string? SafeInstallId() => TServices.Get<InfraLogicService>(false).OrNull()?.InstallIdState?.Value;
}
