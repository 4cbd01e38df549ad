namespace Engine.Effects;

/// <summary>How <see cref="BlobShadow.Place"/> casts and sizes a blob shadow. Lengths in world units.</summary>
/// <param name="MinScale">Width and length of the shadow with the feet on the ground.</param>
/// <param name="MaxScale">Width and length at <paramref name="MaxDistance"/> above the ground or higher.</param>
/// <param name="MaxDistance">Height above the ground at which the shadow reaches <paramref name="MaxScale"/>; 0 or
/// less keeps it at <paramref name="MinScale"/>.</param>
/// <param name="CastRadius">Radius of the sphere swept down to find the ground.</param>
/// <param name="CastLift">Height of the sphere's lowest point above the feet when the sweep starts: a sphere started
/// inside the ground is not reported by the sweep, so this must clear the ground under standing feet.</param>
/// <param name="LayerMask">Layers the sweep may hit (trigger colliders never count).</param>
public readonly record struct BlobShadowShape(float MinScale, float MaxScale, float MaxDistance, float CastRadius, float CastLift, int LayerMask);
