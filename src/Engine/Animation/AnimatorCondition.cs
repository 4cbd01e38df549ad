namespace Engine.Animation;

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(ConditionMode Mode, int Hash, float Threshold = 0f);
