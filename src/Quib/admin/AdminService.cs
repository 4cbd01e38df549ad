namespace Tarvox.Tarvlib;

/// <summary>The admin and debug panel's service: holds the panel's canvas and the objects whose marked members get
/// admin controls when the panel is first shown.</summary>
public class AdminService : ServiceBase
{
    private readonly HashSet<object> scannedInstances = new(ReferenceEqualityComparer.Instance);

    /// <summary>The admin canvas.</summary>
    public AdminCanvas adminCanvas = new();

    /// <summary>The objects handed to <see cref="ScanAdminMembers"/>.</summary>
    public IReadOnlyCollection<object> ScannedInstances => scannedInstances;

    /// <summary>Adds the object to the set whose marked members get admin controls; nothing else happens now.</summary>
    public void ScanAdminMembers(object obj) => scannedInstances.Add(obj);
}
