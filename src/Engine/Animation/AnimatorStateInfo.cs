namespace Engine.Animation;

/// <summary>A snapshot of a playing state. <see cref="NormalizedTime"/> counts play-throughs: 0.5 is halfway
/// through the first, 2.25 a quarter into the third (a non-looping state keeps counting past 1).</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float NormalizedTime)
{
    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name) => ShortNameHash == Animator.StringToHash(name) || FullPathHash == Animator.StringToHash(name);
}
