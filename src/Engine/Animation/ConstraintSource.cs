namespace Engine.Animation;

/// <summary>One source of a <see cref="ParentConstraint"/>: a transform and its share of the pull (0 to 1).</summary>
public record struct ConstraintSource(Transform? SourceTransform, float Weight);
