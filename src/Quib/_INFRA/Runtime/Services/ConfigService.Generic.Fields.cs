/*
 * Decides where a configuration field's value comes from and keeps three places in step: the
 * record (Config), the field's descriptor, and the copy in State that later runs read.
 * ApplyConfigTestAttributes picks a type per field, turns it into a value and lets the game adjust
 * the record. MarkNotApplicableFields and ApplyRemoteConfig then work on the descriptors left by
 * that pass, so they need it to have run first. Values reach a field through SetFieldValue, apart
 * from the irrelevance marking, which writes the descriptor directly. These passes hold the lock
 * on State from the first read to Persist.
 */
using System.Globalization;
using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

public abstract partial class ConfigService<TConfig>
{
    /// <summary>Decides every field's type and value (stored pick, override or new pick for tests, else the default),
    /// then the back test, the game's adjustment and the adoption of what it changed; then persists.</summary>
    private void ApplyConfigTestAttributes()
    {
        ConfigState state = State;
        lock (state)
        {
            foreach (FieldDesc desc in Descs())
            {
                string key = desc.FieldMeta.Name;
                try
                {
                    ABType type = DecideType(desc.FieldMeta, state);
                    // Remembered before the value is applied, so the type stays fixed for later
                    // runs even when ApplyConfigFieldType falls back to Static for this one.
                    if (desc.FieldMeta.ConfigTestAttribute is not null) state.PersistedType[key] = type;
                    ApplyConfigFieldType(desc, type);
                }
                catch (Exception e)
                {
                    // Caught per field: one bad field is reported and the remaining ones still get
                    // their values.
                    TA.Exception("ApplyConfigTestAttributes", e, new { fieldName = key });
                }
            }

            // Must follow the first loop, which decides _back_test_group itself. Only run 0 forces
            // the values; later runs find them in the store as ordinary AB picks.
            if (Config._back_test_group != "live" && RunNumber == 0)
            {
                foreach (FieldDesc desc in Descs())
                {
                    if (!desc.FieldMeta.IsActiveTest || desc.FieldMeta.Name == nameof(ConfigBase._back_test_group)) continue;
                    // A null ExistingUserValue leaves the field at the value the record holds now,
                    // because SetFieldValue reads null that way.
                    SetFieldValue(desc, desc.FieldMeta.ConfigTestAttribute!.ExistingUserValue, ABType.AB, FieldWrite.SetAndStore, "test-override");
                    state.PersistedType[desc.FieldMeta.Name] = ABType.AB;
                }
            }

            OverrideConfigTests(Config);

            // OverrideConfigTests writes straight to the record, so a difference from the
            // descriptor reveals what it changed. Without this pass the descriptor and the stored
            // copy would keep the old value.
            foreach (FieldDesc desc in Descs())
            {
                object? now = desc.FieldMeta.FieldInfo.GetValue(Config);
                if (!Equals(now, desc.Value)) SetFieldValue(desc, now, desc.Type, FieldWrite.SetAndStore, "test-override");
            }
            state.Persist();
        }
    }

    /// <summary>
    /// The order of the checks is the rule: no test attribute means Static whatever is stored, then
    /// a stored type wins, even for a test that has since become inactive, and only then is a new
    /// type drawn.
    /// </summary>
    private static ABType DecideType(FieldMeta meta, ConfigState state)
    {
        ConfigTestAttribute? test = meta.ConfigTestAttribute;
        if (test is null) return ABType.Static;
        if (state.PersistedType.TryGetValue(meta.Name, out ABType stored))
        {
            if (Enum.IsDefined(stored)) return stored;
            TA.Warn("ApplyConfigTestAttributes", $"config key [{meta.Name}] has a stored type [{(int)stored}] that is no ABType, deciding afresh");
        }
        // The listed values may include an ABType as a marker. With {true, false, TRC}, drawing
        // TRC makes the field remote-controlled; drawing true or false only yields AB, and PickNew
        // draws the actual value again.
        if (test.Values is { Length: > 0 } values && !test.IsInactive)
            return values.Random() is ABType forced ? forced : ABType.AB;
        return ABType.Static;
    }

    /// <summary>Gives a field its value for the decided type (record value <c>v</c>, stored copy if any).</summary>
    private void ApplyConfigFieldType(FieldDesc desc, ABType type)
    {
        FieldMeta meta = desc.FieldMeta;
        string key = meta.Name;
        ConfigTestAttribute? test = meta.ConfigTestAttribute;
        object? v = meta.FieldInfo.GetValue(Config);
        bool stored = State.PersistedValue.TryGetValue(key, out object? storedValue);
        if (test?.IsInactive == true) desc.IsInactive = true;

        switch (type)
        {
            case ABType.None:
                TA.Error("ApplyConfigFieldType", "ABType should never be None in ApplyConfigFieldType");
                return;
            case ABType.Static:
                // A stored copy is ignored here, and nothing is written because v was just read
                // from the record.
                SetFieldValue(desc, v, ABType.Static, FieldWrite.None, "static value");
                return;
            case ABType.AB:
                // ABType markers choose a type and are not values a field can hold, so they are
                // left out.
                List<object?> valid = test?.Values?.Where(x => x is not ABType).ToList() ?? [];
                // On success storedValue is replaced by its converted form, which the comparisons
                // and writes below rely on.
                bool storedConverts = stored && TryConvertStored(meta, storedValue, out storedValue);
                if (valid.Count == 0)
                {
                    if (storedConverts) SetFieldValue(desc, storedValue, ABType.AB, FieldWrite.Set, "persisted local value");
                    else
                    {
                        // The descriptor becomes Static for this run, while the caller has already
                        // stored AB as the type.
                        SetFieldValue(desc, v, ABType.Static, FieldWrite.None, "AB with no values");
                        TA.Warn("ApplyConfigFieldType", "config field " + key + " is ABType.AB but has no real values listed");
                    }
                    return;
                }
                // Without ForceValidValues any stored value that converts is kept. With it, the
                // value must match a listed or override value after conversion: a listed int 1 in
                // a float field has to become 1f first, since Equals on boxed 1 and 1f is false.
                if (storedConverts && (!test!.ForceValidValues
                    || valid.Concat(test.OverrideValues ?? []).Any(x => Equals(Converted(meta, x), storedValue))))
                {
                    SetFieldValue(desc, storedValue, ABType.AB, FieldWrite.Set, "persisted local value");
                    return;
                }
                if (storedConverts)
                {
                    TA.Warn(string.Format(CultureInfo.InvariantCulture,
                        "config key [{0}] has a persisted value [{1}] that doesn't match any of the valid ConfigTest values, will choose a new random value from: [{2}]",
                        key, Quote.Bare(meta.Shown(storedValue)), string.Join(", ", valid.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture)))));
                }
                // Reached with nothing stored, a stored value that did not convert, or one no
                // longer listed; the new pick overwrites it.
                PickNew(desc, valid);
                return;
            case ABType.TRC:
                // A value the remote service set in an earlier run stays until an answer replaces it.
                // It passes the check an answer's value passes; a refused one is replaced by the record's value.
                if (stored && TryConvertStored(meta, storedValue, out storedValue))
                {
                    if (IsAcceptableRemoteValue(meta.FieldInfo, storedValue))
                    {
                        SetFieldValue(desc, storedValue, ABType.TRC, FieldWrite.Set, "persisted TRC value");
                        return;
                    }
                    TA.Warn("ApplyConfigFieldType", string.Format(CultureInfo.InvariantCulture,
                        "config key [{0}] has a persisted TRC value [{1}] that is refused: invalid value", key, Quote.Bare(meta.Shown(storedValue))));
                }
                // The record already holds v, so only the stored copy is written, replacing a
                // refused one. The next run reads this copy first.
                SetFieldValue(desc, v, ABType.TRC, FieldWrite.Store, "TRC before assignment");
                return;
            case ABType.FRC:
                RemoteConfigOptimizationKeys.Add(key);
                // A value stored by ApplyRemoteConfig is not read back here, so the field shows
                // the record's value until that method applies the remote one again.
                SetFieldValue(desc, v, ABType.FRC, FieldWrite.None, "FRC before assignment");
                return;
            default:
                // Also reached by NA; ApplyConfigTestAttributes catches it and reports the field.
                throw new Exception($"unexpected ABType: {type}");
        }
    }

    /// <summary>
    /// Needs a non-empty list. From run 1 on, a non-null ExistingUserValue replaces the random
    /// choice, even when it is not listed: with values {1, 2, 3} and an existing value of 1, run 4
    /// picks 1. Storing the result keeps later runs from drawing again.
    /// </summary>
    private void PickNew(FieldDesc desc, List<object?> valid)
    {
        ConfigTestAttribute test = desc.FieldMeta.ConfigTestAttribute!;
        object? chosen = valid.Random();
        if (RunNumber >= 1 && test.ExistingUserValue is { } existing)
        {
            if (!valid.Any(x => Equals(x, existing)))
                TA.Warn("ApplyConfigFieldTypeLocked", string.Format(CultureInfo.InvariantCulture,
                    "ExistingUserValue {0} for config key '{1}' is not part of the ConfigTest values: [{2}]",
                    Quote.Value(existing), desc.FieldMeta.Name, string.Join(", ", valid.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture)))));
            chosen = existing;
        }
        SetFieldValue(desc, chosen, ABType.AB, FieldWrite.SetAndStore, "new local test");
    }

    /// <summary>Converts a stored value to the field's type; one that does not convert is reported and counts as not
    /// stored, so the field is decided afresh.</summary>
    // The check an answer's value passes (ApplyTrcItem): it converts, and lies in the field's range.
    private static bool IsAcceptableStoredRemoteValue(FieldMeta meta, object? value)
    {
        // A conversion failure counts as a refusal and is not reported here; the caller logs it.
        try { return IsAcceptableRemoteValue(meta.FieldInfo, TypeUtils.ConvertTo(meta.FieldInfo.FieldType, value)); }
        catch { return false; }
    }

    private static bool TryConvertStored(FieldMeta meta, object? value, out object? converted)
    {
        try
        {
            converted = TypeUtils.ConvertTo(meta.FieldInfo.FieldType, value);
            return true;
        }
        catch (Exception e)
        {
            // For a secret field the exception is withheld, since its text could quote the value.
            TA.Warn("ApplyConfigFieldType", $"config key [{meta.Name}] has a stored value that does not convert, deciding afresh: "
                + TA.GetExceptionMessage(meta.IsSecret ? null : e));
            converted = null;
            return false;
        }
    }

    private static object? Converted(FieldMeta meta, object? value)
    {
        // A listed value that does not convert is compared as it stands instead of failing the
        // whole check.
        try { return TypeUtils.ConvertTo(meta.FieldInfo.FieldType, value); }
        catch { return value; }
    }

    /// <summary>What setting a field's value also does to the record and the stored copy.</summary>
    private enum FieldWrite
    {
        /// <summary>
        /// Only the descriptor changes.
        /// </summary>
        None,
        /// <summary>
        /// For values that came from the store.
        /// </summary>
        Set,
        /// <summary>
        /// For values that came from the record.
        /// </summary>
        Store,
        SetAndStore,
    }

    /// <summary>The common step (configuration lock held): the descriptor takes the type and the converted value
    /// (null means the record's current value); the record and the stored copy as asked. A failure is reported.</summary>
    private void SetFieldValue(FieldDesc desc, object? value, ABType type, FieldWrite write, string origin)
    {
        FieldMeta meta = desc.FieldMeta;
        try
        {
            // Set before the conversion: if that throws, the descriptor has the new type but its
            // old value and origin, and the record and store are untouched.
            desc.Type = type;
            object? converted = TypeUtils.ConvertTo(meta.FieldInfo.FieldType, value ?? meta.FieldInfo.GetValue(Config));
            desc.Value = converted;
            desc.Origin = origin;
            if (write is FieldWrite.Set or FieldWrite.SetAndStore) meta.FieldInfo.SetValue(Config, converted);
            // Changes State in memory only; the calling pass persists once at its end.
            if (write is FieldWrite.Store or FieldWrite.SetAndStore) State.PersistedValue[meta.Name] = converted;
        }
        catch (Exception e)
        {
            TA.Exception("ConfigService.SetFieldValue", meta.IsSecret ? new Exception("value of a secret field does not convert") : e,
                string.Format(CultureInfo.InvariantCulture, "Failed to set {0} config value {1} ({2}) to field '{3}' ({4})",
                    origin, Quote.Value(meta.Shown(value)), value?.GetType().Name, meta.Name, meta.FieldInfo.FieldType.Name));
        }
    }

    /// <summary>Fields whose relevance conditions fail become not applicable (dependencies first); then persists.</summary>
    protected override void MarkNotApplicableFields()
    {
        ConfigState state = State;
        lock (state)
        {
            // Dependencies come first so that a chain settles in one pass: if A becomes NA, B that
            // depends on A sees it and becomes NA too. A cycle does not throw.
            List<FieldDesc> ordered = Descs().SortTopologically(d => d.FieldMeta.RelevantIfAttributes
                .Select(r => state.FieldNameToFieldDesc.GetValueOrDefault(r.FieldName))
                .Where(x => x is not null)!, throwOnCycle: false);
            foreach (FieldDesc desc in ordered)
            {
                FieldMeta meta = desc.FieldMeta;
                if (meta.RelevantIfAttributes.Length == 0 || meta.ConfigTestAttribute is null) continue;
                foreach (RelevantIfAttribute condition in meta.RelevantIfAttributes)
                {
                    if (!state.FieldNameToFieldDesc.TryGetValue(condition.FieldName, out FieldDesc? dependency))
                    {
                        Log.Error("Relevancy-setting config field '" + condition.FieldName + "' not found");
                        // An unknown dependency is logged and its condition ignored, so it cannot
                        // make the field irrelevant.
                        continue;
                    }
                    // One failing condition is enough. A dependency that is itself NA fails
                    // whatever its value.
                    if (dependency.Type == ABType.NA || !condition.DoesDependencyValueMatch(dependency.Value))
                    {
                        // Only the descriptor changes. The stored type and value stay, so the pick
                        // is still there in a run where the field is relevant again.
                        desc.Type = ABType.NA;
                        desc.Value = meta.FieldInfo.GetValue(Config);
                        desc.Origin = "irrelevant";
                    }
                }
            }
            state.Persist();
        }
    }

    /// <summary>Applies the SDK's stored remote values; nothing writes them in this system.</summary>
    private void ApplyRemoteConfig()
    {
        ConfigState state = State;
        lock (state)
        {
            foreach ((string rawKey, object? value) in RemoteConfigState?.Dictionary ?? [])
            {
                // A prefixed and a bare key lead to the same field; if both are present, the later
                // acceptable one wins, since FRC fields may be set again.
                string key = rawKey.StartsWith(AbTestPrefix, StringComparison.Ordinal) ? rawKey[AbTestPrefix.Length..] : rawKey;
                // Unknown keys are skipped silently, and local test picks and TRC values take
                // precedence over these.
                if (!state.FieldNameToFieldDesc.TryGetValue(key, out FieldDesc? desc) || desc.Type is ABType.AB or ABType.TRC) continue;
                if (desc.Type is ABType.Static or ABType.FRC)
                {
                    if (!IsAcceptableStoredRemoteValue(desc.FieldMeta, value))
                    {
                        TA.Warn("ConfigService", string.Format(CultureInfo.InvariantCulture, "Firebase remote config key {0} = {1} is refused: invalid value",
                            key, Quote.Bare(desc.FieldMeta.Shown(value))));
                        continue;
                    }
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Applying Firebase remote config key {0} = {1}", key, Quote.Bare(desc.FieldMeta.Shown(value))));
                    SetFieldValue(desc, value, ABType.FRC, FieldWrite.SetAndStore, "firebase remote config");
                    // For a field with a test attribute, DecideType returns this FRC in the next
                    // run.
                    state.PersistedType[key] = ABType.FRC;
                }
                else TA.Warn("ConfigService", string.Format("ApplyRemoteConfig encountered an unexpected ABType: {0}", desc.Type));
            }
            state.Persist();
        }
    }
}
