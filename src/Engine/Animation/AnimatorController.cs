namespace Engine.Animation;

/// <summary>
/// The description an <see cref="Animator"/> runs: parameters, layers of states and transitions. Built in code or
/// read from a data file ("&lt;path&gt;.controller.json", loaded as a resource) once and shared by every animator that
/// uses it; not changed while animators run it. Build it on one thread.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    /// <summary>An empty controller called <paramref name="name"/>.</summary>
    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>The controller's name, for diagnostics.</summary>
    public string Name { get; }

    /// <summary>The declared parameters, in the order added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>The layers, in the order added; animators address them by index.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The distinct clips of every state, in the order the states were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct().ToArray();

    /// <summary>Whether a parameter called <paramref name="name"/> is declared (exact, case-sensitive).</summary>
    public bool HasParameter(string name) => parameters.Exists(p => p.Name == name);

    /// <summary>Declares a parameter with its default value (triggers always start unset); returns this controller.</summary>
    /// <exception cref="ArgumentException">A parameter of that name exists.</exception>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Parameter {Quote.Value(name)} already exists", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>Adds a layer; the first one is named "Base Layer" unless named otherwise.</summary>
    public AnimatorLayer AddLayer(string? name = null)
    {
        var l = new AnimatorLayer(name ?? (layers.Count == 0 ? "Base Layer" : "Layer " + layers.Count));
        layers.Add(l);
        return l;
    }
}
