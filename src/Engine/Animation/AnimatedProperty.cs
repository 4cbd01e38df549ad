namespace Engine.Animation;

/// <summary>What a clip curve keys on its target object: one axis of the local position, rotation (Euler degrees) or
/// scale, or one channel of the renderer's material colour.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    ColorR, ColorG, ColorB, ColorA,
}
