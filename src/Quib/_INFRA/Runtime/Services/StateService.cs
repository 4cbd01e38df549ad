using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Ties the state properties to the frame loop and the admin panel: after every frame it writes to the prefs store
/// the single-value properties that worker threads set; it adds the "State" browser to the admin panel; it sets
/// properties by name from texts; and it keeps the log viewer's from-line number for the run. Main thread.
/// </summary>
public partial class StateService : ServiceBase
{
    private readonly HashSet<StatePropertyBase> failingWrites = new();
    private StringStateProperty? _lastVerifiedServerStateSig;
    private IntStateProperty? _lastSentClientStateNum;

    /// <summary>The log viewer's from-line number; 0 at start, kept for the run only.</summary>
    public int AdminUILogsSearchFromLine { get; set; }

    protected internal override void PreInit()
    {
        _lastVerifiedServerStateSig = new StringStateProperty("last_verified_server_state_Sig", this);
        _lastSentClientStateNum = new IntStateProperty("last_sent_client_state_num", this, () => -1);
    }

    protected internal override void Init()
    {
        _ = new Ctx(GetType().Name + ".Init");
        TServices.Get<AdminService>(true).ScanAdminMembers(this);
        AddAdminUIPanel();
    }

    protected override void OnEndOfFrame() => PersistThreadDirtyStates();

    /// <summary>
    /// Writes every worker-written property whose thread-dirty flag is set. The flag is cleared before the write, so
    /// a worker set landing meanwhile is written after the next frame; a write that fails sets it again, so the value
    /// is written at a later frame instead of being lost, and the other properties are still written. A failure is
    /// reported once until that property writes again.
    /// </summary>
    internal void PersistThreadDirtyStates()
    {
        IReadOnlyList<StatePropertyBase> states = StateUtils.NonMainThreadWriterStates;
        for (int i = 0; i < states.Count; i++)
        {
            StatePropertyBase state = states[i];
            if (!state.IsThreadDirty) continue;
            state.IsThreadDirty = false;
            try
            {
                state.PersistFromMainThread();
                failingWrites.Remove(state);
            }
            catch (Exception e)
            {
                state.IsThreadDirty = true;
                if (failingWrites.Add(state)) TA.Exception("StateService.PersistThreadDirtyStates", e);
            }
        }
    }

    /// <summary>
    /// Sets single-value properties by name from texts (deep-link overrides), in the dictionary's order. Names
    /// missing from the registry and collection properties are logged and skipped; a conversion failure ends the call.
    /// </summary>
    public void SetStateProps(Dictionary<string, string>? overrides, bool updateEvenIfCacheDoesNotDiffer = false)
    {
        if (overrides is null || overrides.Count == 0) return;
        foreach (var (name, text) in overrides)
        {
            StatePropertyBase? prop = StateUtils.GetProp(name);
            if (prop is null)
            {
                this.LogError("Prop named " + Quote.Value(name) + " was not found in order to be set from deep-link");
                continue;
            }
            if (prop is not SingleStatePropertyBase single)
            {
                this.LogErrorFormat("{0} does not support setting from deep-links", prop.GetType().FullName);
                continue;
            }
            this.LogInfoFormat("Setting state prop {0} to {1} from deep-link...", Quote.Value(name), Quote.Value(text));
            try { prop.SetValue(text, false, updateEvenIfCacheDoesNotDiffer); }
            catch (FormatException e)
            {
                // The parser's own message repeats the whole text from outside.
                throw new FormatException($"State prop {Quote.Value(name)} cannot be set from deep-link to {Quote.Value(text)}: not a {single.PropertyType.Name}", e);
            }
        }
    }
}
