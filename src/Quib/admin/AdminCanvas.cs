using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Gui;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The admin panel on screen: the root of the segment tree in a full-screen scroll view that follows the finger
/// (the mouse on desktop; the wheel scrolls too), a stack of modal panels shown one at a time, and the
/// app-information lines. The panel is laid out on a virtual screen at least <see cref="VirtualScreenHeight"/> pixels
/// high, so its phone-sized rows fit any window. Its retained parts come from its template: the panel's dark
/// background, the mini panel and the toast lines of error and warning reports. Lives across scene loads. Main
/// thread, except <see cref="HandleError"/>.
/// </summary>
public partial class AdminCanvas : GuiBehaviour, UISegmentHost
{
    /// <summary>Smallest height of the screen the panel is laid out on (GUI pixels).</summary>
    public const float VirtualScreenHeight = 1440;

    /// <summary>Reports whose first this many characters agree share a toast line.</summary>
    public const int ErrorLineMatchLength = 80;

    /// <summary>What the scroll content leaves out of the tree's height.</summary>
    public const float ContentCut = 920;

    /// <summary>The full panel (the dark background under the GUI pass); its active flag is the panel's visibility.</summary>
    public GameObject mainPanel = null!;

    /// <summary>The always-on overlay.</summary>
    public MiniPanel? miniPanel;

    /// <summary>One toast line, copied under <see cref="ErrorLinesHolder"/> for each new report.</summary>
    public AdminErrorLine? ErrorLineTemplate;

    public GameObject? ErrorLinesHolder;

    /// <summary>The look of the panel's controls; the shipped look when not set.</summary>
    public AdminStyle? style;

    /// <summary>Would turn the screen to portrait while open; a desktop window has no orientation to force.</summary>
    public bool ForcePortrait = true;

    public event Action? OnShow;
    public event Action? OnHide;

    internal readonly ConcurrentQueue<(object? MsgOrException, bool Error)> errorsQueue = new();

    private UISegment _rootSeg = null!;
    private Rect _screenRect;
    private readonly List<UISegment> _modalsStack = new();
    private bool _displayedBefore;
    private bool _scrollingDisabled;
    private Vector2? _tapStartPos;
    private bool scrollEndPending;
    private Vector2 _scrollPosition;

    internal AdminService Admin { get; set; } = null!;

    public bool IsScrollOngoing { get; private set; }

    public UISegment? InfraSeg => _rootSeg.GetSegmentById("infra");
    public UISegment? ApplicativeSeg => _rootSeg.GetSegmentById("applicative");
    public UISegment? ModalSeg => _rootSeg.GetSegmentById("modal");

    /// <summary>The tree's root (its outer rectangle is the screen of the last pass).</summary>
    public UISegment RootSeg => _rootSeg;

    /// <summary>The open modals, the top one last.</summary>
    public IReadOnlyList<UISegment> ModalsStack => _modalsStack;

    public Vector2 ScrollPosition => _scrollPosition;

    public bool IsMainPanelActive => mainPanel.ActiveSelf;

    /// <summary>Builds the tree and shows the mini panel (which then follows the developer-mode rule).</summary>
    public void Init()
    {
        AdminUIStyle.Use(style ?? new AdminStyle());
        appInfoStyle = new GuiStyle
        {
            FontSize = AdminUIStyle.FontSize, FontStyle = FontStyles.Bold, Padding = AdminUIStyle.TextPaddingRect, Clip = true,
            Alignment = TextAnchor.UpperLeft, RichText = false,
        };
        int pad = AdminUIStyle.DefaultFramePadding;
        var info = new UISegment(heightPercent: 1, drawElem: DrawAppInfo);
        _rootSeg = new UISegment(framePadding: AdminUIStyle.Padding(pad), itemPadding: AdminUIStyle.DefaultItemPadding,
            outerRect: new Rect(0, 0, 0, 0), isRoot: true, host: this, children:
            [
                new UISegment(innerAxis: Axis.Horizontal, framePadding: AdminUIStyle.ZeroPadding, children:
                [
                    new ButtonSegment("<", HideModal, () => _modalsStack.Count > 0),
                    new ButtonSegment("X", () => SetMainPanelActive(false)),
                ]),
                new UISegment(framePadding: AdminUIStyle.ZeroPadding, children:
                [
                    new UISegment(framePadding: AdminUIStyle.ZeroPadding, activePredicate: () => _modalsStack.Count == 0, children:
                    [
                        new UISegment("infra", framePadding: AdminUIStyle.ZeroPadding),
                        new GroupSegment("Applicative", "applicative"),
                        info,
                    ]),
                    new UISegment("modal", framePadding: AdminUIStyle.ZeroPadding, activePredicate: () => _modalsStack.Count > 0),
                ]),
            ]);
        ListenToReports();
        SetMiniPanelActive(true);
    }

    protected override void Start() => SetMainPanelActive(false);

    public void SetMiniPanelActive(bool active) => miniPanel?.GameObject.SetActive(active);

    /// <summary>Opens a closed panel and closes an open one (the mini panel's button).</summary>
    public void ToggleMainPanel() => SetMainPanelActive(!IsMainPanelActive);

    public void SetMainPanelActive(bool active)
    {
        if (mainPanel.ActiveSelf == active) return;
        if (active)
        {
            mainPanel.SetActive(true);
            _rootSeg.Invalidate();
            if (!_displayedBefore)
            {
                _displayedBefore = true;
                AppendScannedAdminMembers();
            }
            TA.Admin_Open();
            OnShow?.Invoke();
            return;
        }
        mainPanel.SetActive(false);
        while (_modalsStack.Count > 0) HideModal();
        OnHide?.Invoke();
    }

    public void ShowModal(UISegment modalSeg)
    {
        UISegment modal = ModalSeg!;
        modal.ClearChildren();
        modal.AppendChild(modalSeg);
        _modalsStack.Add(modalSeg);
    }

    public void HideModal()
    {
        if (_modalsStack.Count == 0) return;
        _modalsStack.RemoveAt(_modalsStack.Count - 1);
        UISegment modal = ModalSeg!;
        modal.ClearChildren();
        if (_modalsStack.Count > 0) modal.AppendChild(_modalsStack[^1]);
    }

    public void ToggleScrolling(bool enableScrolling)
    {
        _scrollingDisabled = !enableScrolling;
        _scrollPosition = Vector2.Zero;
    }

    /// <summary>Counts one report and queues it for the toast lines; any thread.</summary>
    public void HandleError(object? msgOrException, bool error)
    {
        if (error) Interlocked.Increment(ref Admin.errorCount);
        else Interlocked.Increment(ref Admin.warnCount);
        errorsQueue.Enqueue((msgOrException, error));
    }

    // Engine log lines and exceptions reach the count through their log records: their own events would count
    // them twice.
    private static bool IsRecordEvent(string name) => name is "logs_engine_error" or "logs_engine_warn" or TA.logs_exception_error;

    private void OnWarnOrErrorBeacon(BeaconToPrep beacon)
    {
        try
        {
            if (IsRecordEvent(beacon.Name)) return;
            HandleError(beacon.Gist, beacon.Level == EventLevel.Error);
            if (ThreadUtils.IsMainThread()) miniPanel?.UpdateMiniPanel();
        }
        catch
        {
            // The panel never disturbs the reporting code.
        }
    }

    private void OnErrorRecord(LogRecord record) => CountRecord(record, true);

    private void OnWarningRecord(LogRecord record) => CountRecord(record, false);

    private void CountRecord(LogRecord record, bool error)
    {
        try
        {
            HandleError(record.MsgOrException, error);
            miniPanel?.UpdateMiniPanel();
        }
        catch
        {
            // As above.
        }
    }

    private void ListenToReports()
    {
        TA.WarnOrErrorLevelBeacon += OnWarnOrErrorBeacon;
        TServices.RunAfterSafe<LogInterceptionService>(logs =>
        {
            logs.OnErrorRecordOrExceptionMainThread += OnErrorRecord;
            logs.OnWarningRecordMainThread += OnWarningRecord;
        });
    }

    protected override void OnDestroy()
    {
        TA.WarnOrErrorLevelBeacon -= OnWarnOrErrorBeacon;
        if (TServices.Get<LogInterceptionService>(false).OrNull() is { } logs)
        {
            logs.OnErrorRecordOrExceptionMainThread -= OnErrorRecord;
            logs.OnWarningRecordMainThread -= OnWarningRecord;
        }
    }

    /// <summary>Shows one report as a toast line: a line of the same level whose message agrees on its first
    /// <see cref="ErrorLineMatchLength"/> characters counts it, else a new line at the end does.</summary>
    public void UpdateAdminErrorLines(object? msgOrException, bool error)
    {
        if (ErrorLinesHolder.OrNull() is not { } holder || ErrorLineTemplate is null) return;
        string? msg = msgOrException is Exception e ? TA.GetExceptionMessage(e) : msgOrException?.ToString();
        string? key = msg.SafeSubstring(ErrorLineMatchLength);
        foreach (AdminErrorLine line in holder.GetComponentsInChildren<AdminErrorLine>(includeInactive: true))
        {
            if (line.IsDestroyed || line.Error != error || !string.Equals(line.Msg.SafeSubstring(ErrorLineMatchLength), key, StringComparison.Ordinal))
                continue;
            line.SetData(msg, line.Count + 1, error);
            return;
        }
        AdminErrorLine made = GameObject.Instantiate(ErrorLineTemplate, holder.Transform);
        made.Transform.LocalScale = Vector3.One;
        made.SetData(msg, 1, error);
    }

    protected override void Update()
    {
        while (errorsQueue.TryDequeue(out var report)) UpdateAdminErrorLines(report.MsgOrException, report.Error);
        InputState input = Host.Input;
        if (input.GetKeyDown(Key.F1) && !input.KeyboardTaken && Admin.IsMiniPanelActive) SetMainPanelActive(!IsMainPanelActive);
        // The GUI pass of the frame in which a scrolling touch ends must still ignore the release.
        if (scrollEndPending) IsScrollOngoing = scrollEndPending = false;
        if (input.TouchCount == 0) return;
        Touch t = input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Ended:
                scrollEndPending = IsScrollOngoing;
                _tapStartPos = null;
                break;
            case TouchPhase.Moved:
                if (!IsScrollOngoing && _tapStartPos is { } start && Vector2.Distance(t.Position, start) > 10f) IsScrollOngoing = true;
                break;
            case TouchPhase.Began:
                _tapStartPos = t.Position;
                break;
        }
        if (t.Phase != TouchPhase.Moved || _scrollingDisabled) return;
        float factor = Host.Time.DeltaTime / t.DeltaTime;
        if (factor == 0 || !float.IsFinite(factor)) factor = 1;
        // Window pixels to the panel's pixels: the content follows the finger.
        float scale = GuiModule.Of(Host).Gui.Scale is > 0 and var s ? s : 1f;
        _scrollPosition.Y += factor * t.DeltaPosition.Y / scale;
    }

    protected override void OnGui(Gui gui)
    {
        if (!mainPanel.ActiveSelf) return;
        gui.BeginVirtualScreen(VirtualScreenHeight);
        GUIUtils.Current = gui;
        GUIUtils.ScreenHeight = gui.ScreenHeight;
        try
        {
            var screen = new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight);
            if (screen != _screenRect)
            {
                _rootSeg.OuterRect = screen;
                _screenRect = screen;
            }
            Rect content = _rootSeg.GetRect();
            content.Height -= ContentCut;
            _scrollPosition = gui.BeginScrollView(screen, _scrollPosition, content, false, false, AdminUIStyle.HiddenScrollbar,
                AdminUIStyle.HiddenScrollbar);
            try
            {
                _rootSeg.Draw();
            }
            finally
            {
                gui.EndScrollView();
            }
        }
        finally
        {
            GUIUtils.Current = null;
            gui.EndVirtualScreen();
        }
    }

    private GuiStyle appInfoStyle = null!;

    private void DrawAppInfo(Rect rect)
    {
        string text = BuildAppInfo();
        Admin.AppInfo = text;
        appInfoStyle.Normal.TextColor = AppInfo.OperationalEnv switch
        {
            "prod" => new Color(1, 0, 0),
            "stage" => new Color(1, 0.25f, 0),
            _ => new Color(0, 1, 0),
        };
        GUIUtils.Label(rect, text, appInfoStyle);
    }

    private string? appInfoText;
    private readonly string?[] appInfoInputs = new string?[7];

    /// <summary>The app-information lines; rebuilt only when one of their inputs changed.</summary>
    internal string BuildAppInfo()
    {
        string? over = ConfigService.early_env_override;
        string? installId = InfraLogicService.SafeInstallId();
        string? userId = TServices.Get<IAuthService>(false)?.GetActiveUserId();
        BuildParameters? bp = AppInfo.build_parameters;
        bool same = appInfoText is not null && bp?.Build is null;
        same &= Same(0, over) & Same(1, installId) & Same(2, userId) & Same(3, AppInfo.app_ver) & Same(4, AppInfo.build_env)
                & Same(5, AppInfo.beacon_env) & Same(6, bp?.Environment.EnvInstance);
        if (same) return appInfoText!;
        var sb = new StringBuilder();
        if (over is not null) sb.Append("!! env_override active: ").Append(over).Append(" !!\n");
        sb.Append("app_ver: ").Append(AppInfo.app_ver).Append('\n');
        sb.Append("build_env: ").Append(AppInfo.build_env).Append('\n');
        sb.Append("beacon_env: ").Append(AppInfo.beacon_env).Append('\n');
        sb.Append("instance: ").Append(bp?.Environment.EnvInstance).Append('\n');
        sb.Append("install_id: ").Append(installId).Append('\n');
        sb.Append("user_id: ").Append(userId).Append('\n');
        if (bp?.Build is { } b)
        {
            BuildParameters.Dependency? core = null;
            b.packages?.dependencies?.TryGetValue("com.tarvox.client", out core);
            bool symlink = core?.version is null || core.version.StartsWith("file:", StringComparison.Ordinal);
            sb.Append("branch: ").Append(b.gitBranch).Append('\n');
            sb.Append("commit: ").Append(b.gitCommit).Append('\n');
            sb.Append("core-branch: ").Append(symlink ? "[Symlink]" : core!.version![(core.version!.LastIndexOf('#') + 1)..]).Append('\n');
            sb.Append("core-commit: ").Append(symlink ? "[Symlink]" : core!.hash).Append('\n');
            sb.Append("blueprint: ").Append(b.blueprintFile).Append('\n');
            DateTime utc = b.time.ToUniversalTime();
            sb.Append(string.Format(CultureInfo.InvariantCulture, "build time: {0:yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'} ({1:d' days 'h' hours 'm' min'} ago)",
                utc, TimeUtils.Clock.UtcNow - utc)).Append('\n');
            sb.Append("build comment: ").Append(b.buildComment).Append('\n');
        }
        sb.Append(string.Format(CultureInfo.InvariantCulture, "scripting backend: {0}", AppInfo.scripting_backend)).Append('\n');
        sb.Append("device model: ").Append(Host.Device.DeviceModel);
        return appInfoText = sb.ToString();
    }

    // Compares one input with the last build's and keeps the new value.
    private bool Same(int slot, string? value)
    {
        bool same = string.Equals(appInfoInputs[slot], value, StringComparison.Ordinal);
        appInfoInputs[slot] = value;
        return same;
    }
}
