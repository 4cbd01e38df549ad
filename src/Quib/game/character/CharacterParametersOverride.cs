using _Quib.Scripts;
using Engine;

namespace Quibber.Character;

/// <summary>On start, replaces the controller's tuning values with the game data's preset that configuration names;
/// the controller keeps its own values when configuration is not ready or no preset has that id.</summary>
public sealed class CharacterParametersOverride : Behaviour
{
    public QuibberAdvancedWalkerController? walkerController;

    protected override void Start()
    {
        GameData? data = GameData.instance;
        if (data is null || data.IsDestroyed || walkerController is null || !T.ConfigSet) return;
        string id = T.Config.character_parameters_preset;
        CharacterParameters? preset = data.allCharacterParameters.Find(p => p.id == id);
        if (preset is not null) Apply(preset, walkerController);
    }

    internal static void Apply(CharacterParameters p, QuibberAdvancedWalkerController c)
    {
        c.movementSpeed = p.movementSpeed;
        c.airControlRate = p.airControlRate;
        c.jumpSpeed = p.jumpSpeed;
        c.jumpDuration = p.jumpDuration;
        c.airFriction = p.airFriction;
        c.groundFriction = p.groundFriction;
        c.airStopFriction = p.airStopFriction;
        c.gravity = p.gravity;
        c.slideGravity = p.slideGravity;
        c.slopeLimit = p.slopeLimit;
        c.velocityToForceRopeMultiplier = p.velocityToForceRopeMultiplier;
        c.forcePerPhysicsStepOnRope = p.forcePerPhysicsStepOnRope;
        c.ropeReattachDelay = p.ropeReattachDelay;
        c.gracePeriodForFalling = p.gracePeriodForFalling;
        c.dashDelay = p.dashDelay;
        c.dashSpeedForward = p.dashSpeedForward;
        c.dashSpeedUp = p.dashSpeedUp;
        c.dashDuration = p.dashDuration;
    }
}
