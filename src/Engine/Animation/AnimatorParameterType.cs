namespace Engine.Animation;

/// <summary>The kind of an animator parameter; every kind is kept as a float.</summary>
public enum AnimatorParameterType
{
    /// <summary>Any number.</summary>
    Float,
    /// <summary>A whole number: values set are truncated toward 0.</summary>
    Int,
    /// <summary>True (1) or false (0).</summary>
    Bool,
    /// <summary>A flag that stays set until a transition that tests it starts, or until reset.</summary>
    Trigger,
}
