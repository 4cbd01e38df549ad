namespace Engine.Animation;

/// <summary>Writes a pose at <paramref name="time"/> seconds into the clip; <paramref name="bones"/> starts at rest.</summary>
public delegate void PoseFunction(float time, Span<BonePose> bones);
