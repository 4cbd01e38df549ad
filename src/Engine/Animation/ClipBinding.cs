namespace Engine.Animation;

/// <summary>
/// A curve of a clip that keys a property of the animator's own object (<see cref="Path"/> empty) or of a descendant
/// named by a slash-separated path of child names ("Flag/Cloth"). Property names in data files are
/// "localPosition.x", "localEulerAngles.y", "localScale.z" and "color.r" (r, g, b, a of the renderer's material).
/// </summary>
public sealed record ClipBinding(string Path, AnimatedProperty Property, AnimationCurve Curve)
{
    private static readonly Dictionary<string, AnimatedProperty> Names = new(StringComparer.Ordinal)
    {
        ["localPosition.x"] = AnimatedProperty.LocalPositionX, ["localPosition.y"] = AnimatedProperty.LocalPositionY,
        ["localPosition.z"] = AnimatedProperty.LocalPositionZ, ["localEulerAngles.x"] = AnimatedProperty.LocalEulerX,
        ["localEulerAngles.y"] = AnimatedProperty.LocalEulerY, ["localEulerAngles.z"] = AnimatedProperty.LocalEulerZ,
        ["localScale.x"] = AnimatedProperty.LocalScaleX, ["localScale.y"] = AnimatedProperty.LocalScaleY,
        ["localScale.z"] = AnimatedProperty.LocalScaleZ, ["color.r"] = AnimatedProperty.ColorR,
        ["color.g"] = AnimatedProperty.ColorG, ["color.b"] = AnimatedProperty.ColorB, ["color.a"] = AnimatedProperty.ColorA,
    };

    /// <summary>The property a data-file name stands for; false for an unknown name.</summary>
    public static bool TryParseProperty(string name, out AnimatedProperty property) => Names.TryGetValue(name, out property);

    /// <summary>The names data files may use.</summary>
    public static IEnumerable<string> PropertyNames => Names.Keys;
}
