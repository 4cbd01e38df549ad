using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>The admin and debug panel's service: the persisted developer flags, the canvas, the developer-mode rule
/// and the objects whose marked members become admin controls when the panel is first shown.</summary>
public class AdminService : ServiceBase
{
    public const string ForceDevPropName = "force_dev";
    public const string DevIdStatePropName = "dev_id";
    public const string OverrideUserIdStatePropName = "override_user_id";

    private readonly HashSet<object> instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> instanceOrder = new();
    private bool requestedToHideMiniPanel;
    internal int errorCount, warnCount;

    /// <summary>Resource path of the canvas template used when <see cref="adminCanvasTemplate"/> is not set.</summary>
    public const string DefaultCanvasTemplate = "admin/AdminCanvas";

    /// <summary>The canvas template, instantiated once in <see cref="PreInit"/>.</summary>
    public AdminCanvas? adminCanvasTemplate;

    /// <summary>The instantiated canvas.</summary>
    public AdminCanvas adminCanvas = null!;

    public BoolStateProperty? ForceDevState { get; private set; }
    public BoolStateProperty? RecordModeState { get; private set; }
    public StringStateProperty? DevIdState { get; private set; }
    public StringStateProperty? OverrideUserIdState { get; private set; }

    /// <summary>The objects registered for the member scan, in registration order.</summary>
    public IReadOnlyCollection<object> InstancesToScanForAdminMembers => instanceOrder;

    /// <summary>The app-information text drawn last.</summary>
    public string? AppInfo { get; set; }

    /// <summary>Errors and warnings reported since start.</summary>
    public int ErrorCount => Volatile.Read(ref errorCount);
    public int WarnCount => Volatile.Read(ref warnCount);

    /// <summary>
    /// Developer mode: forced, an early environment override, a debug build, or a developer install of a dev or
    /// stage build; never in record mode or once hidden in this run. A desktop build alone does not count: the
    /// desktop program is what players get.
    /// </summary>
    public bool IsMiniPanelActive
    {
        get
        {
            if (RecordModeState?.Value == true || requestedToHideMiniPanel) return false;
            DeviceInfo device = Host.Device;
            return ForceDevState?.Value == true
                   || ConfigService.early_env_override is not null
                   || device.IsDebugBuild
                   || (Tarvox.Tarvlib.AppInfo.build_env is "dev" or "stage" && IsDeveloperInstall);
        }
    }

    /// <summary>Whether the app was installed as a developer build; never on desktop.</summary>
    public virtual bool IsDeveloperInstall => false;

    protected internal override void PreInit()
    {
        base.PreInit();
        ForceDevState = new BoolStateProperty(ForceDevPropName, this);
        RecordModeState = new BoolStateProperty("record_mode", this);
        DevIdState = new StringStateProperty(DevIdStatePropName, this);
        OverrideUserIdState = new StringStateProperty(OverrideUserIdStatePropName, this);
        AdminCanvas template = adminCanvasTemplate.OrNull() ?? Host.Resources.Load<GameObject>(DefaultCanvasTemplate)?.GetComponent<AdminCanvas>()
            ?? throw new InvalidOperationException($"No admin canvas template at {Quote.Value(DefaultCanvasTemplate)}");
        adminCanvas = GameObject.Instantiate(template);
        GameObject go = adminCanvas.GameObject;
        go.Name = "AdminCanvas";
        go.DontDestroyOnLoad();
        adminCanvas.GuiDepth = -100;
        adminCanvas.Admin = this;
        adminCanvas.Init();
        go.AddComponent<AdminActivatorByCountry>().IsDeveloperInstall = IsDeveloperInstall;
    }

    protected internal override void Init()
    {
        base.Init();
        ScanAdminMembers(this);
    }

    /// <summary>Registers an object for the member scan; registering twice has no effect.</summary>
    public void ScanAdminMembers(object instance)
    {
        if (instances.Add(instance)) instanceOrder.Add(instance);
    }

    public void SetMainPanelActive(bool isActive) => adminCanvas.SetMainPanelActive(isActive);

    [AdminMember]
    public void HideMiniPanel()
    {
        requestedToHideMiniPanel = true;
        adminCanvas.SetMainPanelActive(false);
        adminCanvas.miniPanel.OrNull()?.UpdateMiniPanel();
    }
}
