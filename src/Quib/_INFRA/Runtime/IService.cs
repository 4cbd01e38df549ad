namespace Tarvox.Tarvlib;

/// <summary>Everything the service registry holds.</summary>
public interface IService
{
    /// <summary>Whether the service is ready for use. For most services this turns true right after pre-initialisation;
    /// a service may report readiness later (see <see cref="ServiceBase.IsReady"/>).</summary>
    bool IsReady { get; }
}
