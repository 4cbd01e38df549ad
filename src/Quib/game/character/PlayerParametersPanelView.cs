using Engine;
using Engine.UI;

namespace Quibber.Character;

/// <summary>The player-parameters panel's controls, from its template under the character: the open button, the
/// panel with a field per tuning and camera value, the two switches and the reset button. Main thread.</summary>
public sealed class PlayerParametersPanelView : Behaviour
{
    public GameObject? openAdminPanelButton;
    public GameObject? panel;

    public InputField? movementSpeedInput, airControlInput, jumpSpeedInput, jumpDurationInput, airFrictionInput,
        groundFrictionInput, airStopFrictionInput, gravityInput, slideGravityInput, slopeLimitInput,
        velocityToForceRopeInput, forcePerPhysicsStepOnRopeInput, ropeReattachDelayInput, gracePeriodForFallingInput,
        dashDelayInput, dashSpeedForwardInput, dashSpeedUpInput, dashDurationInput;

    public InputField? cameraHeightInput, cameraDistanceInput, cameraFoVInput, cameraAngleInput;

    public Toggle? cameraFollowToggle, interactiveCameraToggle;

    public Button? resetButton;

    /// <summary>The 22 value fields in the order of the panel's values.</summary>
    public InputField?[] ValueInputs =>
    [
        movementSpeedInput, airControlInput, jumpSpeedInput, jumpDurationInput, airFrictionInput, groundFrictionInput,
        airStopFrictionInput, gravityInput, slideGravityInput, slopeLimitInput, velocityToForceRopeInput,
        forcePerPhysicsStepOnRopeInput, ropeReattachDelayInput, gracePeriodForFallingInput, dashDelayInput,
        dashSpeedForwardInput, dashSpeedUpInput, dashDurationInput,
        cameraHeightInput, cameraDistanceInput, cameraFoVInput, cameraAngleInput,
    ];

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Opens the panel (the open button).</summary>
    public void Show() => panel?.SetActive(true);

    /// <summary>Closes the panel ("X").</summary>
    public void Hide() => panel?.SetActive(false);
}
