namespace Engine;

/// <summary>Points of the frame at which awaiting frame tasks resume.</summary>
public enum FramePoint
{
    /// <summary>After the behaviours' Update callbacks.</summary>
    Update,
    /// <summary>After each physics step (behaviours' FixedUpdate, the physics world, contacts).</summary>
    FixedUpdate,
    /// <summary>After the behaviours' LateUpdate callbacks.</summary>
    LateUpdate,
    /// <summary>At the end of the frame, before deferred destroys and drawing.</summary>
    EndOfFrame,
}

/// <summary>Which clock a delay counts on.</summary>
public enum DelayKind
{
    /// <summary>Game time (time scale applies).</summary>
    Scaled,
    /// <summary>Frame time without the time scale.</summary>
    Unscaled,
}
