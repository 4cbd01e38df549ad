namespace Engine.Animation;

/// <summary>
/// The description an <see cref="Animator"/> runs: parameters, layers of states and transitions. Built in code or
/// read from a data file ("&lt;path&gt;.controller.json", loaded as a resource) once and shared by every animator that uses it; not changed while animators run it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The distinct clips of every state, in the order the states were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct().ToArray();

    public bool HasParameter(string name) => parameters.Exists(p => p.Name == name);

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
