namespace Tarvox.Tarvlib;

/// <summary>The admin and debug panel's service: holds the panel's canvas, its persisted developer flags and the
/// objects whose marked members get admin controls when the panel is first shown.</summary>
public class AdminService : ServiceBase
{
    private readonly HashSet<object> scannedInstances = new(ReferenceEqualityComparer.Instance);

    /// <summary>The admin canvas.</summary>
    public AdminCanvas adminCanvas = new();

    /// <summary>The persisted forced developer mode, made in pre-initialisation.</summary>
    public BoolStateProperty? ForceDevState { get; private set; }

    /// <summary>The persisted record mode ("record_mode"), made in pre-initialisation.</summary>
    public BoolStateProperty? RecordModeState { get; private set; }

    /// <summary>The objects handed to <see cref="ScanAdminMembers"/>.</summary>
    public IReadOnlyCollection<object> ScannedInstances => scannedInstances;

    protected internal override void PreInit()
    {
        base.PreInit();
        ForceDevState = new BoolStateProperty("force_dev", this);
        RecordModeState = new BoolStateProperty("record_mode", this);
    }

    /// <summary>Adds the object to the set whose marked members get admin controls; nothing else happens now.</summary>
    public void ScanAdminMembers(object obj) => scannedInstances.Add(obj);
}
