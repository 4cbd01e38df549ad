using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    // Area and intent pairs of one-time interactions already sent in this process.
    private static readonly ConcurrentDictionary<(string? Area, string? Intent), byte> oneTimeInteractions = new();

    /// <summary>Starts an activity once the session and analytics services have pre-initialized (first the named action,
    /// when given). Main thread.</summary>
    public static void StartActivity(Activity type, string? name = null, object? prevArgs = null, object? nextArgs = null,
        string? context = null, string? flavor = null, string? action = null)
    {
        if (!string.IsNullOrEmpty(action)) Action(action);
        TServices.RunAfterPreInitOf<SessionService>((_, session) =>
        {
            if (session.IsFailed) return;
            TServices.RunAfterPreInitOf<AnalyticsService>((analytics, result) =>
            {
                if (result.IsSuccessful) analytics.StartActivity(type, 0, name, prevArgs, nextArgs, false, null, context, flavor);
            }, 20f);
        }, 20f);
    }

    /// <summary>The player's action, when the analytics service is available.</summary>
    public static void Action(string name, bool ignoreBusy = false)
    {
        try { TServices.Get<AnalyticsService>(false).OrNull()?.Action(name, ignoreBusy); }
        catch (Exception e) { Exception(nameof(TA) + "." + nameof(Action), e); }
    }

    /// <summary>Records the last action again.</summary>
    public static void RepeatLastAction()
    {
        if (TServices.Get<AnalyticsService>(false).OrNull() is { LastAction: { } last }) Action(last);
    }

    /// <summary>
    /// Sends "player_interaction" through the analytics service; nothing without it. A <paramref name="oneTime"/>
    /// interaction goes out once per process for its area and intent. A blank area or intent is a warning and the
    /// interaction is still sent. Main thread.
    /// </summary>
    public static void Interaction(string? area, string? intent, string? it_type, string? it_action, string? it_name,
        string? target_type, string? target_name, string? target_id, object? meta, bool addPath = true, bool oneTime = false)
    {
        try
        {
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            if (analytics is null) return;
            // Taken only when handed on, so that an interaction before analytics stands still goes out later.
            if (oneTime && !oneTimeInteractions.TryAdd((area, intent), 0)) return;
            if (intent is TAConstsBase.empty_tap or TAConstsBase.busy_tap || analytics.CurrContextType == TAConstsBase.level_editor)
                addPath = false;
            string? activity = analytics.CurrActivityTypeAndName;
            if (string.IsNullOrWhiteSpace(area))
                Warn("TA", "player_interaction area is empty (activity: " + activity + ", intent: " + intent + ")");
            if (string.IsNullOrWhiteSpace(intent))
                Warn("TA", "player_interaction intent is empty (activity: " + activity + ", area: " + area + ")");
            analytics.Interaction(new InteractionData
            {
                context = analytics.CurrContextType,
                activity = activity,
                area = area,
                intent = intent,
                it_type = it_type,
                it_action = it_action,
                it_name = it_name,
                target_type = target_type,
                target_name = target_name,
                target_id = target_id,
                activities2 = addPath ? analytics.Last2ActivitiesPath : null,
                activities3 = addPath ? analytics.Last3ActivitiesPath : null,
                meta = meta,
            });
        }
        catch (Exception e)
        {
            Exception(nameof(TA) + "." + nameof(Interaction), e);
        }
    }

    /// <summary>A click on a scene component; with pointer data, where it was pressed relative to the screen.</summary>
    public static void InteractionUIClick(Component? component, string? area, string? intent, string? target_type = "button",
        string? target_id = null, object? meta = null, PointerEventData? pointerData = null, string? target_name = null)
    {
        if (pointerData is not null)
        {
            (float xRel, float yRel) = Relative(pointerData.PressPosition);
            if (!TryMerge(meta, new RelPosData(xRel, yRel), out meta)) return;
        }
        Interaction(area, intent, "ui", "click", "", target_type, target_name ?? GetComponentName(component), target_id, meta);
    }

    /// <summary>A drag on a scene component: its main direction, length and direction vector.</summary>
    public static void InteractionUIDrag(Component? component, PointerEventData pointerData, string? area, string? intent,
        string? target_type = "button", string? target_id = null, object? meta = null)
    {
        Vector2 drag = pointerData.Position - pointerData.PressPosition;
        float magnitude = drag.Length();
        Vector2 normal = magnitude > 0.00001f ? drag / magnitude : Vector2.Zero;
        string dir = MathF.Abs(normal.Y) > MathF.Abs(normal.X) ? normal.Y > 0 ? "up" : "down" : normal.X > 0 ? "right" : "left";
        (float xRel, float yRel) = Relative(pointerData.PressPosition);
        if (TryMerge(meta, new DragData(dir, magnitude, normal.X, normal.Y, xRel, yRel), out object? merged))
            InteractionUI(component, area, intent, "drag", dir, target_type, target_id, merged);
    }

    /// <summary>An interaction with a scene component of the user interface.</summary>
    public static void InteractionUI(Component? component, string? area, string? intent, string? it_action, string? it_name,
        string? target_type = "button", string? target_id = null, object? meta = null) =>
        Interaction(area, intent, "ui", it_action, it_name, target_type, GetComponentName(component), target_id, meta);

    /// <summary>An interaction with an object of the 3D scene.</summary>
    public static void Interaction3D(Component? component, string? area, string? intent, string? it_action = "", string? it_name = "",
        string? target_type = "", string? target_id = null, object? meta = null, bool oneTime = false) =>
        Interaction(area, intent, "3d", it_action, it_name, target_type, GetComponentName(component), target_id, meta, true, oneTime);

    /// <summary>A setting changed on a component; the new and the default value go out as the meta (with
    /// <paramref name="meta"/>'s members after them).</summary>
    public static void InteractionUISetting(Component? component, string? area, string? intent, object? defaultValue,
        object? newValue, object? meta = null)
    {
        if (TryMerge(new SettingData(newValue, defaultValue), meta, out object? merged))
            InteractionUIClick(component, area, intent, "button", null, merged);
    }

    /// <summary>The component's object name without "(Clone)"; a fixed text for a missing or nameless one.</summary>
    public static string GetComponentName(Component? component)
    {
        if (component is null || component.IsDestroyed) return "[component is null]";
        string name = component.Name;
        return string.IsNullOrEmpty(name) ? "[component name is empty]" : name.Replace("(Clone)", "", StringComparison.Ordinal);
    }

    private static (float X, float Y) Relative(Vector2 position)
    {
        Host? host = AmbientHost.Current;
        float width = host?.Device.ScreenWidth ?? 0, height = host?.Device.ScreenHeight ?? 0;
        return (width > 0 ? position.X / width : 0f, height > 0 ? position.Y / height : 0f);
    }

    // A caller's meta whose members cannot be read drops the interaction, not the caller's step.
    private static bool TryMerge(object? first, object? second, out object? merged)
    {
        try
        {
            merged = MergeAll(first, second);
            return true;
        }
        catch
        {
            merged = null;
            return false;
        }
    }

    internal static void ResetInteractionsForTests() => oneTimeInteractions.Clear();

    public sealed record RelPosData(float x_rel, float y_rel);

    public sealed record DragData(string dir, float magnitude, float normal_x, float normal_y, float x_rel, float y_rel);

    public sealed record SettingData(object? new_value, object? def_value);
}
