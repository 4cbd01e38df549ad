/*
 * Checks the values a controller holds right after setup: the double-jump default taken from
 * configuration, the gravity it remembers, and the movement preset that
 * CharacterParametersOverride copies onto it. Everything is prepared in the fixture's `level` and
 * `tune` callbacks, so it is in place before the test's own steps. Dispose clears the static game
 * data and configuration after each case.
 */
using Engine;
using _Quib.Scripts;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class ControllerSetupTests : IDisposable
{
    public void Dispose()
    {
        GameData.instance = null;
        GameConfig.Reset();
    }

    [Theory]
    [InlineData(null, false)]   // configuration not ready: no double jump from the start
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DoubleJumpFromTheStart_FollowsConfiguration_OneFrameAfterStart(bool? configured, bool expected)
    {
        using var f = new CharacterFixture(level: _ =>
        {
            if (configured is { } on) GameConfig.Ready(c => c.character_double_jump_on_by_default_fixed = on);
        }, tune: c => c.gravity = 25f);
        // A single step is enough for the default to arrive; needing more would break the
        // one-frame promise.
        f.Step();
        Assert.Equal(expected, f.Controller.hasDoubleJump);
        // The remembered gravity must be the tuned 25, so it has to be read after `tune` has run.
        Assert.Equal(25f, f.Controller.SavedGravity);
    }

    [Theory]
    [InlineData("new_2", true, 9f)]
    [InlineData("higher", true, 7f)]     // no preset with that id
    [InlineData("new_2", false, 7f)]     // configuration not ready
    public void ParametersOverride_CopiesTheConfiguredPreset(string configuredId, bool configReady, float expectedSpeed)
    {
        // Captured from the callback so the assertions can read the fields after the fixture is
        // built.
        QuibberAdvancedWalkerController? target = null;
        using var f = new CharacterFixture(tune: c =>
        {
            target = c;
            var data = new GameObject("Game Data").AddComponent<GameData>();
            // The preset's speed of 9 differs from the controller's own 7, so the speed alone
            // tells whether it was copied.
            data.allCharacterParameters.Add(new CharacterParameters
            {
                id = "new_2", movementSpeed = 9f, airControlRate = 3f, jumpSpeed = 12f, jumpDuration = 0.25f, airFriction = 1f,
                groundFriction = 90f, airStopFriction = 14f, gravity = 32f, slideGravity = 6f, slopeLimit = 70f,
                velocityToForceRopeMultiplier = 100f, forcePerPhysicsStepOnRope = 2000f, ropeReattachDelay = 0.2f,
                gracePeriodForFalling = 0.12f, dashDelay = 1.5f, dashSpeedForward = 11f, dashSpeedUp = 3f, dashDuration = 0.3f,
            });
            if (configReady) GameConfig.Ready(cfg => cfg.character_parameters_preset = configuredId);
            // Added last, when the preset list and the configuration already exist. The test takes
            // no step of its own, so the copy must be complete once the fixture is constructed.
            c.GameObject.AddComponent<CharacterParametersOverride>().walkerController = c;
        });
        Assert.Equal(expectedSpeed, target!.movementSpeed);
        // Just the row with a matching id and ready configuration goes on to check the other
        // copied fields.
        if (expectedSpeed == 9f)
        {
            Assert.Equal((12f, 0.25f, 32f, 70f, 0.12f, 1.5f, 0.3f),
                (target.jumpSpeed, target.jumpDuration, target.gravity, target.slopeLimit, target.gracePeriodForFalling, target.dashDelay, target.dashDuration));
            Assert.Equal(1f, target.ledgeGrabAnimationTime);   // not part of a preset
        }
    }
}
