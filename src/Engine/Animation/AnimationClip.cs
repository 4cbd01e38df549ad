namespace Engine.Animation;

/// <summary>
/// A named motion of a given length. Its float curves drive animator parameters of the same name while a state
/// plays the clip (for example a footstep signal); its <see cref="Pose"/> names the procedural pose that
/// <see cref="PoseRig"/> shows for it (the clip name when null).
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

    public AnimationClip WithCurve(string parameter, AnimationCurve curve)
    {
        FloatCurves[parameter] = curve;
        return this;
    }
}
