/*
 * Reads the configuration out for analytics and writes local overrides and remote answers into it.
 * Both write paths go through SetFieldValue and then persist while holding the lock on the
 * ConfigState object, so neither interleaves with the other. A remote answer is walked item by
 * item: ReasonNotToApply may refuse an item, otherwise ApplyTrcItem converts, checks and stores
 * it, and the outcome is written back onto the item. Pre-initialisation has to run first, because
 * State and Config throw before it.
 */
using System.Globalization;
using System.Text;
using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

public abstract partial class ConfigService<TConfig>
{
    /// <summary>
    /// Fills two dictionaries under the same keys, one with values and one with type labels, so the
    /// log loop can look up a type for each value. Fields come first and early properties second;
    /// an early property that shares a field's name replaces both of its entries.
    /// </summary>
    public override ExperimentsDescriptor GetExperiments()
    {
        var values = new Dictionary<string, object?>();
        var types = new Dictionary<string, string>();
        foreach (FieldDesc desc in State.FieldNameToFieldDesc.Values.OrderBy(d => d.FieldMeta.Name, StringComparer.InvariantCulture))
        {
            ABType type = desc.Type;
            if (type is ABType.None or ABType.Static || desc.IsInactive) continue;
            string key = desc.FieldMeta.Name;
            values[key] = desc.FieldMeta.Shown(desc.Value);
            // A remotely set field carries its source in the label: source "x" gives "TRC-x", and
            // a key without a recorded source gives just "TRC-".
            types[key] = type == ABType.TRC ? "TRC-" + AnalyticsService.sources.GetValueOrDefault(key, "") : type.ToString();
        }
        foreach (SingleStatePropertyBase early in GetEarlyConfigStateProperties(testsOnly: true).OrderBy(p => p.Name, StringComparer.InvariantCulture))
        {
            values[early.Name] = early.ValueAsObject;
            types[early.Name] = nameof(ABType.AB);
        }
        var log = new StringBuilder("======= experiments / TRC: \n");
        foreach ((string key, object? value) in values)
            log.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0} = {1} [{2}]", key, Quote.Bare(value), types[key]));
        // A start-up line: the console leaves it out, the engine log keeps it.
        Log.Debug(log.ToString());
        return new ExperimentsDescriptor { ExperimentValues = values, ExperimentTypes = types, Meta = trcResponseMeta };
    }

    /// <summary>
    /// Takes test fields raw from the record, without the Shown conversion that GetExperiments
    /// applies, and includes inactive tests.
    /// </summary>
    public override Dictionary<string, object?> GetConfigValues()
    {
        var values = new Dictionary<string, object?>();
        foreach (FieldMeta meta in _fieldMetas)
            if (meta.IsTest) values[meta.Name] = meta.FieldInfo.GetValue(Config);
        foreach (SingleStatePropertyBase early in GetEarlyConfigStateProperties(testsOnly: false)) values[early.Name] = early.ValueAsObject;
        return values;
    }

    /// <summary>
    /// Walks the known fields and early properties rather than the dictionary, so keys that match
    /// neither are ignored without a log line. Each matching field is locked and persisted on its
    /// own, not as one batch.
    /// </summary>
    public override void SetLocalTestValues(Dictionary<string, object?>? values, bool updateEvenIfCacheDoesNotDiffer = false)
    {
        if (values is null || values.Count == 0) return;
        foreach (FieldMeta meta in _fieldMetas)
        {
            if (!meta.IsTest || !values.TryGetValue(meta.Name, out object? value)) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Setting config field named {0} to {1}", Quote.Value(meta.Name), Quote.Bare(meta.Shown(value))));
            SetLocalFieldValue(meta.Name, value, "external", true, updateEvenIfCacheDoesNotDiffer);
        }
        foreach (SingleStatePropertyBase early in GetEarlyConfigStateProperties(testsOnly: false))
        {
            if (!values.TryGetValue(early.Name, out object? value)) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Setting early config field named {0} to {1}", Quote.Value(early.Name), Quote.Bare(value)));
            early.SetValue(value, doNotDirtyForServer: true);
        }
    }

    public override void SetLocalFieldValue(string fieldName, object? value, string origin, bool persistUnknownFields = true,
        bool updateEvenIfCacheDoesNotDiffer = false)
    {
        ConfigState state = State;
        // The lock spans both the change and Persist, so a remote answer on another thread cannot
        // slip in between them.
        lock (state)
        {
            // The type is not stored: the next start decides it again and uses the stored value only for a test field.
            if (state.FieldNameToFieldDesc.TryGetValue(fieldName, out FieldDesc? desc))
                SetFieldValue(desc, value, ABType.AB, FieldWrite.SetAndStore, origin);
            else if (persistUnknownFields) state.PersistedValue[fieldName] = value;
            else return;
            state.Persist(updateEvenIfCacheDoesNotDiffer);
        }
    }

    [NotMainThreadOnly]
    public override void ApplyTrcResponseNonMainThread(TrcResponse? res, object? beaconData)
    {
        try
        {
            ConfigState state = State;
            lock (state)
            {
                // The inner catch lets Persist run even when an item throws: items applied before
                // the failure are stored, and those after it are not processed.
                try
                {
                    ApplyTrcItems(res);
                }
                catch (Exception e)
                {
                    TA.Exception("ApplyTRC", e);
                }
                state.Persist();
            }
        }
        finally
        {
            // Set only after the items are handled, because ReasonNotToApply reads it to tell the
            // first answer of a run from later ones. The finally block sets it for a null or
            // failed answer too.
            trcResponseApplied = true;
            _opTarvoxRemoteConfigResponse.TrySetResult();
            TA.TrcResponse(beaconData);
        }
    }

    /// <summary>
    /// Expects the caller to hold the configuration lock. A null answer, or one without items,
    /// leaves the previously stored meta in place.
    /// </summary>
    private void ApplyTrcItems(TrcResponse? res)
    {
        Log.Info("processing trc response ..");
        if (res?.items is null) return;
        trcResponseMeta = res.meta;
        ConfigState state = State;
        foreach (TrcResponseItem item in res.items)
        {
            if (item is null) continue;
            if (item.key is null || !state.FieldNameToFieldDesc.TryGetValue(item.key, out FieldDesc? desc))
            {
                item.reason = "local key doesn't exist";
                continue;
            }
            FieldMeta meta = desc.FieldMeta;
            object? prior = meta.FieldInfo.GetValue(Config);
            // Both start as the current value, so a refused item reports a final value equal to
            // its prior one.
            item.prior_value = item.final_value = meta.Shown(prior);
            item.type = desc.Type.ToString();
            item.reason = ReasonNotToApply(item, desc, state) ?? ApplyTrcItem(item, desc, prior, state);
        }
        res.meta ??= new Dictionary<string, object?>();
        res.meta["run_age_done"] = TimeUtils.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the first reason that matches, or null when the item may be applied.
    /// </summary>
    private string? ReasonNotToApply(TrcResponseItem item, FieldDesc desc, ConfigState state)
    {
        if (!string.IsNullOrEmpty(item.error)) return "has error";
        if (item.value is null) return "value is null";
        // Without an analytics service the comparison is null == true, which is false, so the
        // event does not block.
        if (!string.IsNullOrEmpty(item.blocking_event)
            && TServices.Get<AnalyticsService>(false).OrNull()?.sentBeacons.Contains(item.blocking_event) == true)
            return "blocking_event " + item.blocking_event + " has passed";
        ABType type = desc.Type;
        bool touch = type switch
        {
            ABType.Static or ABType.TRC => true,
            ABType.AB => item.override_AB,
            ABType.FRC => item.override_FRC,
            _ => false,
        };
        if (!touch) return string.Format("won't touch {0} type", type);
        // Example: with RunNumber 0 and a stored key, the first answer may still replace the
        // value, but a second answer in that run is refused if the item respects persistence. From
        // run 1 on, the first answer is refused too. An unknown run number, -1, behaves like 0.
        if ((RunNumber > 0 || trcResponseApplied) && item.respect_persistence && state.PersistedValue.ContainsKey(item.key!))
            return string.Format("respect persistence of {0}", type);
        return null;
    }

    private string ApplyTrcItem(TrcResponseItem item, FieldDesc desc, object? prior, ConfigState state)
    {
        FieldMeta meta = desc.FieldMeta;
        object? converted;
        try
        {
            converted = TypeUtils.ConvertTo(meta.FieldInfo.FieldType, item.value);
        }
        catch
        {
            return "invalid value";
        }
        // Conversion and range checks both precede the write, so an invalid item leaves the field
        // untouched.
        if (!IsAcceptableRemoteValue(meta.FieldInfo, converted)) return "invalid value";
        item.applied = true;
        SetFieldValue(desc, converted, ABType.TRC, FieldWrite.SetAndStore, "TRC");
        item.type = nameof(ABType.TRC);
        if (meta.ConfigTestAttribute is not null) state.PersistedType[meta.Name] = ABType.TRC;
        // Read back from the record, so the comparison uses what the field really holds. Prior 5
        // and final 5 give "applied same", with applied still true.
        object? final = meta.FieldInfo.GetValue(Config);
        item.final_value = meta.Shown(final);
        item.changed = !Equals(prior, final);
        return item.changed ? "applied & changed" : "applied same";
    }
}
