/*
 * Holds one set of movement, air, slope, rope and dash tuning numbers as plain mutable fields,
 * with an id to tell presets apart. GameData keeps the presets in its allCharacterParameters list;
 * a number left unset is 0.
 */
namespace _Quib.Scripts;

/// <summary>A named preset of the character controller's tuning values.</summary>
public sealed class CharacterParameters
{
    public string id = "";
    public float movementSpeed;
    public float airControlRate;
    public float jumpSpeed;
    public float jumpDuration;
    public float airFriction;
    public float groundFriction;
    public float airStopFriction;
    public float gravity;
    public float slideGravity;
    public float slopeLimit;
    public float velocityToForceRopeMultiplier;
    public float forcePerPhysicsStepOnRope;
    public float ropeReattachDelay;
    public float gracePeriodForFalling;
    public float dashDelay;
    public float dashSpeedForward;
    public float dashSpeedUp;
    public float dashDuration;
}
