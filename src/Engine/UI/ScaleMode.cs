namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses its canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor, <see cref="CanvasScaler.ConstantScaleFactor"/>, whatever the screen's size.</summary>
    ConstantPixelSize,

    /// <summary>The factor that fits <see cref="CanvasScaler.ReferenceResolution"/> to the screen (the
    /// default).</summary>
    ScaleWithScreenSize,
}
