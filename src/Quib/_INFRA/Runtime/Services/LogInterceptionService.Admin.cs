using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

public partial class LogInterceptionService
{
    /// <summary>Adds "Logs" to the admin panel's "infra" segment: a modal over which the log viewer opens; nothing
    /// without an admin panel.</summary>
    private void AddLogsButton()
    {
        if (TServices.Get<AdminService>(false).OrNull() is not { } admin || admin.adminCanvas.InfraSeg is not { } infra) return;
        infra.AppendButton("Logs", () => admin.adminCanvas.ShowModal(LogsModal(admin.adminCanvas)));
    }

    /// <summary>The viewer of the open "Logs" modal, or null.</summary>
    public LogDisplay? OpenLogDisplay { get; private set; }

    private UISegment LogsModal(AdminCanvas canvas)
    {
        LogDisplay? viewer = null;
        (Rect Rect, float Scale) placed = default;
        return new UISegment(heightPercent: 0.95f, construct: (_, active, rect) =>
        {
            canvas.ToggleScrolling(!active);
            if (active)
            {
                viewer ??= CreateLogDisplay(canvas);
                viewer?.Open();
                OpenLogDisplay = viewer;
                placed = Place(viewer, rect);
                return;
            }
            if (viewer is null) return;
            viewer.Close();
            Destroy(viewer.GameObject);
            if (ReferenceEquals(OpenLogDisplay, viewer)) OpenLogDisplay = null;
            viewer = null;
        }, drawElem: rect =>
        {
            // The modal draws nothing itself; a resized window moves it, and the viewer with it.
            if (rect != placed.Rect || Scale(viewer) != placed.Scale) placed = Place(viewer, rect);
        });
    }

    private LogDisplay? CreateLogDisplay(AdminCanvas canvas)
    {
        logsDisplayTemplate ??= Host.Resources.Load<GameObject>(LogsDisplayTemplatePath)?.GetComponent<LogDisplay>();
        if (logsDisplayTemplate is null)
        {
            this.LogError("No log viewer template at '" + LogsDisplayTemplatePath + "'");
            return null;
        }
        LogDisplay viewer = GameObject.Instantiate(logsDisplayTemplate, canvas.mainPanel.Transform);
        viewer.GameObject.Name = logsDisplayTemplate.GameObject.Name;
        return viewer;
    }

    /// <summary>Puts the viewer over the modal's rectangle (panel pixels of the GUI pass, y down). The viewer is laid
    /// out in panel pixels too, scaled to the canvas, so that it matches the panel whatever the canvas's scale.</summary>
    private static (Rect, float) Place(LogDisplay? viewer, Rect rect)
    {
        float k = Scale(viewer);
        if (viewer is null || viewer.IsDestroyed) return (rect, k);
        RectTransform rt = viewer.Rect();
        var topLeft = new Vector2(0, 1);
        rt.AnchorMin = topLeft;
        rt.AnchorMax = topLeft;
        rt.Pivot = topLeft;
        // The modal runs on below the panel's screen (under its top row): the viewer stops at the screen's edge.
        float height = MathF.Max(0, MathF.Min(rect.Height, GUIUtils.ScreenHeight - rect.Y));
        rt.AnchoredPosition = new Vector2(rect.X * k, -rect.Y * k);
        rt.SizeDelta = new Vector2(rect.Width, height);
        rt.Transform.LocalScale = new Vector3(k, k, 1);
        return (rect, k);
    }

    // Panel pixels to window pixels to canvas units.
    private static float Scale(LogDisplay? viewer)
    {
        if (viewer is null || viewer.IsDestroyed) return 1f;
        float guiScale = GUIUtils.Current?.Scale is > 0 and var g ? g : 1f;
        float canvasScale = viewer.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas.ScaleFactor is > 0 and var c ? c : 1f;
        return guiScale / canvasScale;
    }
}
