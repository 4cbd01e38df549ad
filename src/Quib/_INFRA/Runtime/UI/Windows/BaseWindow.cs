using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The base of every window: a component on a UI object that the window service creates from a template, shows,
/// hides and destroys. A window names itself after its class, reports showing it as a GameScreen activity, refreshes
/// its data when shown and resolves when its user is done with it. Hooks: <see cref="OnCreated"/> (once, when its
/// object first wakes), <see cref="OnActivated"/> and <see cref="OnDeactivated"/> (each time the object turns
/// active or inactive). Main thread.
/// </summary>
public abstract partial class BaseWindow : Behaviour, IWindow
{
    /// <summary>A press is a close request.</summary>
    public Button? closeButton;
    public bool allowMultipleInstances;
    /// <summary>Removing it never re-shows or re-reports the window below.</summary>
    public bool isStandAlone;
    /// <summary>Opening it hides the topmost full-screen window; removing it re-shows the window below.</summary>
    public bool isFullScreen = true;
    public string? templateId;
    /// <summary>Lives in the service's transition list, outside the window stack.</summary>
    public bool isTransition;
    /// <summary>Showing it starts a GameScreen activity.</summary>
    public bool reportAsActivity = true;
    public string? forceContext;
    public string? flavor;
    /// <summary>Never hidden by a newly opened full-screen window, never re-shown when a window above it goes.</summary>
    public bool keepOnTop;

    private bool baseOnRefreshDataExecuted;
    private int ongoingRefreshes;
    private bool created;

    public bool Resolved { get; private set; }

    /// <summary>The name of its activity and busy scopes.</summary>
    public string? WindowName { get; protected set; }

    /// <summary>Set just before the service destroys it.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Removing this window re-shows or re-reports the window below it.</summary>
    public bool ReportPreviousOnClose { get; protected set; } = true;

    public string? TemplateId => templateId;
    public bool AllowMultipleInstances => allowMultipleInstances;
    public bool IsStandAlone => isStandAlone;
    public Button? CloseButton => closeButton;
    public bool IsFullScreen => isFullScreen;
    public bool IsTransition => isTransition;

    /// <summary>Number of data refreshes in progress.</summary>
    public int OngoingRefreshes => ongoingRefreshes;

    protected sealed override void Awake()
    {
        created = true;
        OnCreated();
    }

    protected sealed override void OnEnable()
    {
        if (created) OnActivated();
    }

    protected sealed override void OnDisable() => OnDeactivated();

    /// <summary>Once, when the window's object is created: names it and binds the close button.</summary>
    protected virtual void OnCreated()
    {
        WindowName = GetAutoWindowName();
        closeButton?.OnClick.AddListener(() => OnCloseWindowRequested());
    }

    protected virtual void OnActivated() { }

    protected virtual void OnDeactivated() { }

    /// <summary>A close request from the close button or the back button.</summary>
    protected virtual void OnCloseWindowRequested() { }

    /// <summary>Refreshes the window's data; the token fires when its object is destroyed.</summary>
    protected virtual Task OnRefreshData(Ctx ctx, CancellationToken cancellationToken)
    {
        baseOnRefreshDataExecuted = true;
        return Task.CompletedTask;
    }

    /// <summary>Shows (reporting the activity and, unless suppressed, refreshing) or hides the window.</summary>
    public virtual void Toggle(bool toggle, string reason, bool suppressRefreshData = false)
    {
        GameObject.SetActive(toggle);
        if (!toggle) return;
        TryReportEnterActivity();
        if (!suppressRefreshData) Async.Wrap(ExecuteRefreshData(), nameof(BaseWindow), nameof(Toggle));
    }

    public virtual Task AnimateIn(bool immediate = false) => Task.CompletedTask;

    public virtual Task AnimateOut(bool interactable = false) => Task.CompletedTask;

    /// <summary>Just before the service destroys the window.</summary>
    protected virtual void OnBeforeRemove() { }

    /// <summary>Completes when the window resolves.</summary>
    public abstract Task AwaitResolve();

    /// <summary>Starts the GameScreen activity of this window, when it reports one.</summary>
    public void TryReportEnterActivity()
    {
        if (reportAsActivity) TA.StartActivity(Activity.GameScreen, WindowName, context: forceContext, flavor: flavor);
    }

    public void CloseButtonClicked() => OnCloseWindowRequested();

    /// <summary>Runs <see cref="OnRefreshData"/>, counting it as in progress meanwhile.</summary>
    public async Task ExecuteRefreshData()
    {
        var ctx = new Ctx(WindowName + ".RefreshData");
        ongoingRefreshes++;
        try
        {
            await OnRefreshData(ctx, IsDestroyed ? new CancellationToken(true) : DestroyCancellationToken);
        }
        finally
        {
            ongoingRefreshes--;
        }
        if (!baseOnRefreshDataExecuted) Log.Info(string.Format("{0} executed for Window '{1}'", nameof(OnRefreshData), WindowName));
    }

    /// <summary>The class name without a trailing "Window", then without a trailing "Screen".</summary>
    public static string GetAutoWindowName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (name.EndsWith("Window", StringComparison.Ordinal)) name = name[..^"Window".Length];
        if (name.EndsWith("Screen", StringComparison.Ordinal)) name = name[..^"Screen".Length];
        return name;
    }

    protected string GetAutoWindowName() => GetAutoWindowName(GetType());

    /// <summary>The automatic name, "-" and the letters of <paramref name="title"/> (none for a null title).</summary>
    protected string GetWindowNameWithTitle(string? title)
    {
        string letters = title is null ? "" : string.Concat(title.Where(char.IsLetter));
        return GetAutoWindowName() + "-" + letters;
    }

    protected void ResolveInternal() => Resolved = true;

    /// <summary>Marks the window closing and runs its removal hook (for the window service).</summary>
    public void ExecuteOnBeforeRemove()
    {
        IsClosing = true;
        OnBeforeRemove();
    }
}
