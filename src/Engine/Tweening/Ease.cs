namespace Engine.Tweening;

/// <summary>Easing curves of a tween: how its progress (0 to 1 over the duration) maps to the value's blend.</summary>
public enum Ease
{
    /// <summary>Blend equals progress.</summary>
    Linear,
    /// <summary>Starts slow, quarter sine wave.</summary>
    InSine,
    /// <summary>Ends slow, quarter sine wave.</summary>
    OutSine,
    /// <summary>Slow at both ends, half sine wave.</summary>
    InOutSine,
    /// <summary>Starts slow, square of progress.</summary>
    InQuad,
    /// <summary>Ends slow, mirrored square (the tweens' default).</summary>
    OutQuad,
    /// <summary>Slow at both ends, square halves.</summary>
    InOutQuad,
    /// <summary>Starts slow, cube of progress.</summary>
    InCubic,
    /// <summary>Ends slow, mirrored cube.</summary>
    OutCubic,
    /// <summary>Slow at both ends, cube halves.</summary>
    InOutCubic,
    /// <summary>Overshoots the end by about 10% and settles back.</summary>
    OutBack,
}
