using System.Globalization;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The always-on overlay of developer mode: the frame-rate service's slowest-window and slowest-frame rates, and a
/// button whose caption counts the errors ("n !", red) or else the warnings ("n ?", yellow) reported since start; the
/// button opens the admin panel (bound in the canvas template). Shown exactly while the developer-mode rule holds,
/// refreshed when force_dev, record_mode or the country change. Main thread.
/// </summary>
public sealed class MiniPanel : Behaviour
{
    public static readonly Color EnvOverrideColor = new(1, 0, 1, 1);
    public static readonly Color ErrorCaptionColor = new(1, 0, 0);
    public static readonly Color WarnCaptionColor = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color QuietCaptionColor = new(0, 0, 0);

    public Text? fpsText;
    public Text? fpsTextSlow;
    public Text? buttonText;

    private AdminService? admin;
    private bool subscribed;
    private int shownErrors = -1, shownWarns = -1, shownFps = -1, shownFpsSlow = -1;

    protected override void Start()
    {
        if (ConfigService.early_env_override is not null)
            foreach (Text? t in (ReadOnlySpan<Text?>)[fpsText, fpsTextSlow, buttonText])
                if (t is not null) t.Color = EnvOverrideColor;
        if (Admin is { } a)
        {
            if (a.ForceDevState is { } forceDev) forceDev.ChangedNoParams += UpdateMiniPanel;
            if (a.RecordModeState is { } recordMode) recordMode.ChangedNoParams += UpdateMiniPanel;
            GeoLocationService.StaticCountryCodeState.ChangedNoParams += UpdateMiniPanel;
            subscribed = true;
        }
        UpdateMiniPanel();
    }

    protected override void OnDestroy()
    {
        if (!subscribed || admin is null) return;
        if (admin.ForceDevState is { } forceDev) forceDev.ChangedNoParams -= UpdateMiniPanel;
        if (admin.RecordModeState is { } recordMode) recordMode.ChangedNoParams -= UpdateMiniPanel;
        GeoLocationService.StaticCountryCodeState.ChangedNoParams -= UpdateMiniPanel;
    }

    private AdminService? Admin => admin ??= GetComponentInParent<AdminCanvas>(includeInactive: true)?.Admin;

    /// <summary>Shows or hides the overlay by the developer-mode rule and refreshes the caption.</summary>
    public void UpdateMiniPanel()
    {
        if (IsDestroyed || Admin is not { } a) return;
        bool active = a.IsMiniPanelActive;
        GameObject.SetActive(active);
        if (fpsText is not null) fpsText.Enabled = active;
        if (fpsTextSlow is not null) fpsTextSlow.Enabled = active;
        RefreshCaption(a);
    }

    private void RefreshCaption(AdminService a)
    {
        int errors = a.ErrorCount, warns = a.WarnCount;
        if (buttonText is null || (errors == shownErrors && warns == shownWarns)) return;
        (shownErrors, shownWarns) = (errors, warns);
        (buttonText.Value, buttonText.Color) = errors > 0 ? (errors.ToString(CultureInfo.InvariantCulture) + " !", ErrorCaptionColor)
            : warns > 0 ? (warns.ToString(CultureInfo.InvariantCulture) + " ?", WarnCaptionColor)
            : ("...", QuietCaptionColor);
    }

    protected override void Update()
    {
        // Reports from other threads reach the caption here; the texts change only when their figures do.
        if (Admin is { } a) RefreshCaption(a);
        if (fpsText is not { Enabled: true } || TServices.Get<FPSService>(false).OrNull() is not { } fps) return;
        Show(fpsText, fps.GetSlowestWindowFPS(), ref shownFps);
        Show(fpsTextSlow, fps.GetSlowestFrameFPS(), ref shownFpsSlow);
    }

    private static void Show(Text? text, int value, ref int shown)
    {
        if (text is null || value == shown) return;
        shown = value;
        text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
