namespace Engine.Animation;

/// <summary>What a clip curve keys on its target object: one axis of the local position, rotation (Euler degrees) or
/// scale, or one channel of the renderer's material colour.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position x, world units.</summary>
    LocalPositionX,
    /// <summary>Local position y, world units.</summary>
    LocalPositionY,
    /// <summary>Local position z, world units.</summary>
    LocalPositionZ,
    /// <summary>Local rotation about x, degrees.</summary>
    LocalEulerX,
    /// <summary>Local rotation about y, degrees.</summary>
    LocalEulerY,
    /// <summary>Local rotation about z, degrees.</summary>
    LocalEulerZ,
    /// <summary>Local scale x.</summary>
    LocalScaleX,
    /// <summary>Local scale y.</summary>
    LocalScaleY,
    /// <summary>Local scale z.</summary>
    LocalScaleZ,
    /// <summary>Material colour red, 0 to 1.</summary>
    ColorR,
    /// <summary>Material colour green, 0 to 1.</summary>
    ColorG,
    /// <summary>Material colour blue, 0 to 1.</summary>
    ColorB,
    /// <summary>Material colour alpha, 0 to 1.</summary>
    ColorA,
}
