namespace Engine.Tweening;

/// <summary>Easing curves of a tween: how its progress (0 to 1 over the duration) maps to the value's blend.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
}
