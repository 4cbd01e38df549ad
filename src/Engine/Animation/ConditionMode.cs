namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter against its threshold. Animator files name these
/// values ("mode": "Greater").</summary>
public enum ConditionMode
{
    /// <summary>Bool true or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    /// <summary>The value is above the threshold.</summary>
    Greater,
    /// <summary>The value is below the threshold.</summary>
    Less,
    /// <summary>The value equals the threshold exactly.</summary>
    Equals,
    /// <summary>The value differs from the threshold.</summary>
    NotEqual,
}
