namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters addressed by name or hash, the current state
/// of each layer with its normalized time, transitions with blending, clip curves that drive float parameters, and
/// clip bindings that key the local pose and material colour of the object or its descendants.
/// Updates after the behaviours' Update callbacks (while enabled and active), so parameters set in Update count in
/// the same frame; poses read it in LateUpdate. Setting a parameter the controller lacks logs one warning per name.
/// Main thread only.
/// </summary>
[ExecutionOrder(10000)]
public sealed partial class Animator : Behaviour
{
    private AnimatorController? controller;
    private float[] values = [];
    private AnimatorParameter[] parameters = [];
    private Dictionary<int, int> indexByHash = new();
    private LayerPlayback[] playback = [];
    private HashSet<string>? warned;
    private bool hasBindings;

    /// <summary>The controller; setting it resets parameters to their defaults and every layer to its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebuild();
        }
    }

    /// <summary>Overall play speed (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advances by unscaled time (ignores the time scale).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>The engine's name-to-hash function for states and parameters (32-bit FNV-1a of the UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Whether the controller declares a parameter called <paramref name="name"/> (false without a controller).</summary>
    public bool HasParameter(string name) => indexByHash.ContainsKey(StringToHash(name));

    /// <summary>Sets a parameter by name (an int parameter keeps the value truncated toward 0).</summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value);

    /// <summary>Sets a parameter by its <see cref="StringToHash"/> hash, as <see cref="SetFloat(string, float)"/>.</summary>
    public void SetFloat(int hash, float value) => Set(hash, null, value);

    /// <summary>A parameter's value by name (0 for an unknown one).</summary>
    public float GetFloat(string name) => Get(StringToHash(name));

    /// <summary>A parameter's value by hash (0 for an unknown one).</summary>
    public float GetFloat(int hash) => Get(hash);

    /// <summary>Sets a parameter by name to a whole number.</summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value);

    /// <summary>A parameter's value by name, truncated to a whole number (0 for an unknown one).</summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name));

    /// <summary>Sets a parameter by name to 1 (true) or 0 (false).</summary>
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f);

    /// <summary>Sets a parameter by hash to 1 (true) or 0 (false).</summary>
    public void SetBool(int hash, bool value) => Set(hash, null, value ? 1f : 0f);

    /// <summary>Whether a parameter by name is non-zero (false for an unknown one).</summary>
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it starts, or until reset.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f);

    /// <summary>Sets a trigger by hash, as <see cref="SetTrigger(string)"/>.</summary>
    public void SetTrigger(int hash) => Set(hash, null, 1f);

    /// <summary>Unsets a trigger (nothing happens if it is not set).</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    private void Set(int hash, string? name, float value)
    {
        if (indexByHash.TryGetValue(hash, out int i))
        {
            values[i] = parameters[i].Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
            return;
        }
        warned ??= new HashSet<string>();
        string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (warned.Add(label)) Log.Warning($"Animator on {Quote.Value(Name)}: parameter {Quote.Value(label)} does not exist.");
    }

    private float Get(int hash) => indexByHash.TryGetValue(hash, out int i) ? values[i] : 0f;

    private void Rebuild()
    {
        indexByHash.Clear();
        parameters = controller?.Parameters.ToArray() ?? [];
        values = new float[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            indexByHash[parameters[i].Hash] = i;
            values[i] = parameters[i].Type == AnimatorParameterType.Trigger ? 0f : parameters[i].DefaultValue;
        }
        playback = controller?.Layers.Select(l => new LayerPlayback(l)).ToArray() ?? [];
        hasBindings = controller?.Clips.Any(c => c.Bindings.Count > 0) == true;
        ResetTargets();
    }

    /// <summary>Advances by this frame's time (unscaled with <see cref="UnscaledTime"/>).</summary>
    protected internal override void Update() => Advance(UnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime);

    /// <summary>A copy starts over: parameters at their defaults, every layer in its default state.</summary>
    protected internal override void OnCloned(Component source)
    {
        // The copy came with the template's lookup table; rebuilding it in place would change the template's too.
        indexByHash = new Dictionary<int, int>();
        warned = null;
        Rebuild();
    }
}
