using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Engine.Storage;

namespace Tarvox.Tarvlib;

public abstract partial class ConfigService<TConfig>
{
    private const string AdminOrigin = "admin-ui";

    /// <summary>Adds "Config" (the overridable fields as a modal) and the three resets to the admin panel's
    /// "infra" segment; nothing without an admin panel.</summary>
    protected virtual void AddAdminUIPanel()
    {
        if (TServices.Get<AdminService>(false).OrNull() is not { } admin || admin.adminCanvas.InfraSeg is not { } infra) return;
        infra.AppendButton("Config", () =>
        {
            var panel = new GroupSegment("Config", construct: (seg, active, _) =>
            {
                if (active) BuildConfigPanel(seg);
            });
            admin.adminCanvas.ShowModal(panel);
        });
        infra.AppendButton("Reset All", () => Async.Wrap(ResetAsync(logout: true, keepOverrides: false)));
        infra.AppendButton("Reset User and State (same config)", () => Async.Wrap(ResetAsync(logout: true, keepOverrides: true)));
        infra.AppendButton("Reset Device (same user)", () => Reset(null));
    }

    private void BuildConfigPanel(UISegment panel)
    {
        panel.ClearChildren();
        foreach (FieldMeta meta in _fieldMetas)
        {
            if (meta.EditorPropsAttribute?.Hide == true) continue;
            string name = meta.Name;
            object? value = meta.FieldInfo.GetValue(Config);
            Action<object?> set = v => SetLocalFieldValue(name, v, AdminOrigin, true, false);
            if (meta.ConfigTestAttribute?.Values is { } values)
            {
                if (values.Length <= 1) continue;
                string label = meta.ConfigTestAttribute.IsInactive ? name : "[!] " + name;
                if (value is bool b) panel.AppendBoolInput(label, b, v => set(v));
                else panel.AppendListSelect(label, values.Concat(meta.ConfigTestAttribute.OverrideValues ?? []).ToArray()!, value, (item, _) => set(item));
                continue;
            }
            if (meta.FieldInfo.FieldType == typeof(bool) && RemoteConfigState?.ContainsKey("_abtest_" + name) == true)
                panel.AppendInput(typeof(bool), name, value, set);
        }
        panel.AppendButton("Close to apply changes", LifeCycleUtils.QuitApp);
        panel.AppendButton("Clear all local overrides", () =>
        {
            lock (State) State.Clear();
            panel.Invalidate();
            LifeCycleUtils.QuitApp();
        });
    }

    private Task ResetAsync(bool logout, bool keepOverrides)
    {
        try
        {
            Dictionary<string, object?>? overrides = keepOverrides ? State.GetLocalOverrides() : null;
            // A failed logout stops the reset before anything is deleted.
            if (logout && TServices.IsSafe<IAuthService>()) TServices.Get<IAuthService>().Logout();
            Reset(overrides);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>
    /// Wipes the stored data and quits. Persistence is blocked first so that nothing written on the way out reaches
    /// the store; every deletion is tried and failures are reported; the prefs store is saved once (holding only
    /// the kept overrides) and sealed, so the quit's own writes stay in memory.
    /// </summary>
    private void Reset(Dictionary<string, object?>? keptOverrides)
    {
        TServices.SafeAccess<PushNotificationService>(p => p.ClearNotificationQueue());
        StatePropertyBase.PersistenceBlocked = true;
        try
        {
            StorageService.DeleteAllPersistentDataPathFiles([]);
        }
        catch (Exception e)
        {
            TA.Exception("admin.reset", e);
        }
        PrefsStore prefs = Host.Prefs;
        prefs.DeleteAll();
        if (keptOverrides is not null) State.ResetLocalOverrides(keptOverrides);
        if (!prefs.Seal()) TA.Error("admin.reset", "the emptied prefs store could not be saved");
        LifeCycleUtils.QuitApp();
    }
}
