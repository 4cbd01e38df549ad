namespace Engine.Animation;

/// <summary>A parameter declared on an <see cref="AnimatorController"/>, with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int Hash { get; } = Animator.StringToHash(Name);
}
