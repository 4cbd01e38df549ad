namespace Engine.Animation;

/// <summary>
/// A named motion of a given length. Its float curves drive animator parameters of the same name while a state
/// plays the clip (for example a footstep signal); its <see cref="Pose"/> names the procedural pose that
/// <see cref="PoseRig"/> shows for it (the clip name when null); its <see cref="Bindings"/> key the local pose and
/// material colour of the animator's object or its descendants.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public string? Pose { get; init; }

    /// <summary>Curves by parameter name, evaluated at the clip time (seconds) every animator update.</summary>
    public Dictionary<string, AnimationCurve> FloatCurves { get; } = new(StringComparer.Ordinal);

    /// <summary>Curves that key properties of objects, applied by the animator while a state plays the clip.</summary>
    public List<ClipBinding> Bindings { get; } = new();

    public AnimationClip WithBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Bindings.Add(new ClipBinding(path, property, curve));
        return this;
    }

    public AnimationClip WithCurve(string parameter, AnimationCurve curve)
    {
        FloatCurves[parameter] = curve;
        return this;
    }
}
