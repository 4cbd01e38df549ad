namespace Engine.Animation;

/// <summary>
/// A named motion of a given length. Its float curves drive animator parameters of the same name while a state
/// plays the clip (for example a footstep signal); its <see cref="Pose"/> names the procedural pose that
/// <see cref="PoseRig"/> shows for it (the clip name when null); its <see cref="Bindings"/> key the local pose and
/// material colour of the animator's object or its descendants. Built once, then shared read-only by the animators
/// that play it; build it on one thread.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>A clip called <paramref name="name"/> of <paramref name="length"/> seconds, looping unless
    /// <paramref name="loop"/> is false.</summary>
    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name (also the pose looked up when <see cref="Pose"/> is null).</summary>
    public string Name { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; }

    /// <summary>Whether a state playing the clip starts over at its end (default true); otherwise its normalized
    /// time keeps counting past 1 while the last pose holds.</summary>
    public bool Loop { get; }

    /// <summary>Name of the <see cref="PoseRig"/> pose shown for the clip (null, the default: the clip's name).</summary>
    public string? Pose { get; init; }

    /// <summary>Curves by parameter name, evaluated at the clip time (seconds) every animator update.</summary>
    public Dictionary<string, AnimationCurve> FloatCurves { get; } = new(StringComparer.Ordinal);

    /// <summary>Curves that key properties of objects, applied by the animator while a state plays the clip.</summary>
    public List<ClipBinding> Bindings { get; } = new();

    /// <summary>Adds a curve keying <paramref name="property"/> of the object at <paramref name="path"/> (empty for
    /// the animator's own); returns this clip.</summary>
    public AnimationClip WithBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Bindings.Add(new ClipBinding(path, property, curve));
        return this;
    }

    /// <summary>Sets the curve that drives float parameter <paramref name="parameter"/> (replacing one there was);
    /// returns this clip.</summary>
    public AnimationClip WithCurve(string parameter, AnimationCurve curve)
    {
        FloatCurves[parameter] = curve;
        return this;
    }
}
