namespace Engine.UI;

/// <summary>Sets the scale factor of the root canvas on its object, each frame as the UI module fits the canvases to
/// the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas keeps the reference resolution's layout: the
/// factor blends, in log space, between the width ratio (<see cref="MatchWidthOrHeight"/> 0) and the height ratio (1)
/// of the screen to the reference. Main thread.</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the factor is chosen (default <see cref="ScaleMode.ScaleWithScreenSize"/>).</summary>
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>Canvas units of the screen the layout was made for. Default 1080 x 1920 (portrait phone).</summary>
    public System.Numerics.Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, between blends. Default 0.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Factor used with <see cref="ScaleMode.ConstantPixelSize"/>: screen pixels per canvas unit (default
    /// 1).</summary>
    public float ConstantScaleFactor = 1f;

    /// <summary>The scale factor for a screen of the given pixel size.</summary>
    /// <summary>The factor for a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels:
    /// screen pixels per canvas unit. 1 when the screen or the reference resolution has no area.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * MathX.Clamp01(MatchWidthOrHeight));
    }

    internal void Apply(Canvas canvas, int w, int h) => canvas.ScaleFactor = ComputeScaleFactor(w, h);
}
