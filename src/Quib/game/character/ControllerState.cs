namespace Quibber.Character;

/// <summary>The character controller's states; the names are reported as they stand.</summary>
public enum ControllerState
{
    Grounded = 0,
    Sliding = 1,
    Falling = 2,
    FallingWithGrace = 3,
    GrabbingLedge = 4,
    Rising = 5,
    Jumping = 6,
    Dashing = 7,
    RopeSwinging = 8,
}
