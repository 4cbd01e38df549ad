using System.Numerics;
using Engine;
using Ketrim;
using _Quib.Scripts;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    public virtual bool IsJumpKeyPressed() => characterInput is not null && characterInput.IsJumpKeyPressed();
    public virtual bool IsDashKeyPressed() => characterInput is not null && characterInput.IsDashKeyPressed();

    private void HandleJumpKeyInput()
    {
        bool pressed = IsJumpKeyPressed();
        if (!jumpKeyIsPressed && pressed) jumpKeyWasPressed = true;
        if (jumpKeyIsPressed && !pressed)
        {
            jumpKeyWasLetGo = true;
            jumpInputIsLocked = false;
        }
        jumpKeyIsPressed = pressed;
    }

    private void HandleDashKeyInput()
    {
        bool pressed = IsDashKeyPressed();
        if (!dashKeyIsPressed && pressed) dashKeyWasPressed = true;
        if (dashKeyIsPressed && !pressed)
        {
            dashKeyWasLetGo = true;
            dashInputIsLocked = false;
        }
        dashKeyIsPressed = pressed;
    }

    private void HandleJumping()
    {
        switch (_currentControllerState)
        {
            case ControllerState.Grounded or ControllerState.Sliding or ControllerState.FallingWithGrace:
                if ((jumpKeyIsPressed || jumpKeyWasPressed) && !jumpInputIsLocked) Jump();
                break;
            case ControllerState.Falling or ControllerState.Rising:
                if (jumpKeyWasPressed && hasDoubleJump && !doubleJumped)
                {
                    doubleJumped = true;
                    RaiseAwaitingDoubleJump(false);
                    Jump();
                }
                break;
        }
    }

    private void Jump()
    {
        OnGroundContactLost();
        JumpStart();
        currentControllerState = ControllerState.Jumping;
    }

    private void JumpStart()
    {
        Vector3 world = GetMomentum() + tr.Up * jumpSpeed;
        SetWorldMomentum(world);
        currentJumpStartTime = Now;
        jumpInputIsLocked = true;
        effectsController?.Jump();
        RaiseJump(world);
    }

    private void HandleDash()
    {
        if (!(hasDash || dashDefaultOn)) return;
        if (!(dashKeyIsPressed || dashKeyWasPressed) || dashInputIsLocked) return;
        if (!MoreThanSince(currentDashStartTime, dashDelay)) return;
        DashStart();
        OnGroundContactLost();
        currentControllerState = ControllerState.Dashing;
    }

    private void DashStart()
    {
        Vector3 up = tr.Up;
        // Without a camera the character's own axes define the dash direction.
        Vector3 right = Vector3X.ProjectOnPlane(cameraTransform?.Right ?? tr.Right, up);
        Vector3 forward = Vector3X.ProjectOnPlane(cameraTransform?.Forward ?? tr.Forward, up);
        float h = characterInput?.GetHorizontalMovementInput() ?? 0f;
        float v = characterInput?.GetVerticalMovementInput() ?? 0f;
        Vector3 direction = right * h + forward * v;
        if (direction == Vector3.Zero) direction = forward.Normalized();
        direction = direction.Normalized();

        Vector3 world = GetMomentum() + direction * dashSpeedForward + up * dashSpeedUp;
        SetWorldMomentum(world);
        currentDashStartTime = Now;
        dashInputIsLocked = true;
        RaiseDash(world);
    }

    /// <summary>Starts a ledge grab toward <paramref name="ledgePoint"/> (from the collision controller); not while on a
    /// rope.</summary>
    public void HitLedge(Vector3 ledgePoint)
    {
        // The rope holds the character: a grab would leave it tied to the rope, weightless, after the grab.
        if (_currentControllerState == ControllerState.RopeSwinging) return;
        currentLedgeEnd = tr.Position;
        currentLedgePosition = ledgePoint;
        currentLedgeGrabTime = Now;
        currentControllerState = ControllerState.GrabbingLedge;
        OnLedgeGrabbed?.Invoke(ledgePoint);
    }

    public void CollectPowerup(CollectableType type)
    {
        switch (type)
        {
            case CollectableType.dash:
                hasDash = true;
                OnCollectedDash?.Invoke();
                break;
            case CollectableType.doubleJump:
                hasDoubleJump = true;
                doubleJumpCollected = true;
                break;
        }
    }

    /// <summary>The velocity of the ride under the character (its y is dropped); called after every frame by rides.</summary>
    public void SetRideMomentum(Vector3 velocity)
    {
        rideMomentum = new Vector3(velocity.X, 0f, velocity.Z);
        leaveRide = false;
    }

    /// <summary>The character left a ride's area: keep the ride momentum until the next landing (the default and the
    /// configured behaviour), or drop it now.</summary>
    public void LeaveRide()
    {
        if (!_Quib.Scripts.T.ConfigSet || _Quib.Scripts.T.Config.jump_with_ride_velocity_fixed) leaveRide = true;
        else rideMomentum = Vector3.Zero;
    }

    /// <summary>Adds a push that is spent over the next steps (it decays by 10 per second).</summary>
    public void ApplyForce(Vector3 force) => forceMomentum += force;
}
