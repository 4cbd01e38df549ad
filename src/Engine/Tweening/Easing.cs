/*
 * Turns a tween's linear progress into its blend with one stateless switch; Tween.Advance calls it
 * on updates before the end, while Tween.Finish skips it and applies exactly 1.
 */
namespace Engine.Tweening;

/// <summary>Evaluates the easing curves. Pure and thread-safe.</summary>
public static class Easing
{
    /// <summary>The eased blend for progress <paramref name="t"/> (clamped to [0, 1]); 0 at 0 and 1 at 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5 (2 × 0.25 and 1 − 1 / 2), so the value doesn't jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutBack:
            {
                // c3 must stay c1 + 1: at t = 0, u is −1 and 1 − c3 + c1 cancels to 0.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            // Linear lands here, as does any undefined Ease value.
            default: return t;
        }
    }
}
