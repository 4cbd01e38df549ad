/*
 * Computes the character's momentum for one physics step. HandleMomentum splits the stored world
 * momentum into a part along the character's up axis and a horizontal rest, applies gravity,
 * steering and friction to them, joins them again and then applies slope, jump and push before
 * storing the result. The controller state selects the steps but is not changed here. The other
 * methods turn input into a camera-relative direction and velocity.
 */
using System.Numerics;
using Engine;
using Ketrim;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    private void HandleMomentum()
    {
        // A grab replaces the momentum outright with the scaled way from the grab's start to the
        // ledge; gravity, friction and pushes wait until it ends.
        if (_currentControllerState == ControllerState.GrabbingLedge)
        {
            SetWorldMomentum((currentLedgePosition - currentLedgeEnd) * ledgeMomentumMultiplier);
            return;
        }

        float dt = Host.Time.FixedDeltaTime;
        Vector3 up = tr.Up;
        Vector3 world = GetMomentum();
        Vector3 vertical = Vector3.Zero, horizontal = Vector3.Zero;
        if (world.Length() >= 1e-5f)
        {
            vertical = VectorMath.ExtractDotVector(world, up);
            horizontal = world - vertical;
        }

        vertical -= up * gravity * dt;
        // On the ground the downward pull is dropped each step, or it would build up while
        // standing; an upward part is kept.
        if (_currentControllerState == ControllerState.Grounded && VectorMath.GetDotProduct(vertical, up) < 0f)
            vertical = Vector3.Zero;

        if (!IsGrounded())
        {
            Vector3 movementVelocity = CalculateMovementVelocity();
            // Above movementSpeed, as a dash can cause, input may brake or steer but not
            // accelerate: its part along the motion is removed and the rest acts at a quarter of
            // the rate. Clamping here would cut the extra speed at once.
            if (horizontal.Length() > movementSpeed)
            {
                Vector3 direction = horizontal.Normalized();
                if (VectorMath.GetDotProduct(movementVelocity, direction) > 0f)
                    movementVelocity = VectorMath.RemoveDotVector(movementVelocity, direction);
                horizontal += movementVelocity * dt * airControlRate * 0.25f;
            }
            else
            {
                horizontal += movementVelocity * dt * airControlRate;
                horizontal = Vector3X.ClampMagnitude(horizontal, movementSpeed);
            }
        }

        if (_currentControllerState == ControllerState.Sliding)
        {
            // The ground normal flattened against up points downhill; without that part, input
            // only steers sideways across the slope.
            Vector3 downhill = Vector3X.ProjectOnPlane(mover.GetGroundNormal(), up).Normalized();
            Vector3 movementVelocity = VectorMath.RemoveDotVector(CalculateMovementVelocity(), downhill);
            horizontal += movementVelocity * dt;
        }

        float friction;
        if (_currentControllerState == ControllerState.Grounded) friction = groundFriction;
        else friction = HasMovementInput() ? airFriction : airStopFriction;
        // Friction pulls toward the ride's velocity instead of zero, so a character standing on a
        // moving ride keeps up with it.
        horizontal = VectorMath.IncrementVectorTowardTargetVector(horizontal, friction, dt, rideMomentum);

        world = vertical + horizontal;

        if (_currentControllerState == ControllerState.Sliding)
        {
            Vector3 normal = mover.GetGroundNormal();
            world = Vector3X.ProjectOnPlane(world, normal);
            if (VectorMath.GetDotProduct(world, up) > 0f) world = VectorMath.RemoveDotVector(world, up);
            Vector3 slideDirection = Vector3X.ProjectOnPlane(-up, normal).Normalized();
            world += slideDirection * slideGravity * dt;
        }

        // Vertical speed is set to jumpSpeed anew in each step of the jump, so gravity shows only
        // after this state ends.
        if (_currentControllerState == ControllerState.Jumping)
        {
            world = VectorMath.RemoveDotVector(world, up);
            world += up * jumpSpeed;
        }

        if (leaveRide && _currentControllerState is ControllerState.Grounded or ControllerState.Sliding or ControllerState.RopeSwinging)
        {
            rideMomentum = Vector3.Zero;
            leaveRide = false;
        }

        // The push is added again each step while it shrinks: with steps of 0.02 s a push of 5
        // adds 5, 4, 3.2 and so on, 25 in total.
        world += forceMomentum;
        forceMomentum += forceMomentum * (-10f * dt);
        SetWorldMomentum(world);
    }

    private bool HasMovementInput()
        => characterInput is not null
           && (characterInput.GetHorizontalMovementInput() != 0f || characterInput.GetVerticalMovementInput() != 0f);

    /// <summary>The input direction on the ground plane, relative to the camera (or to the character without one);
    /// never longer than 1.</summary>
    protected virtual Vector3 CalculateMovementDirection()
    {
        if (characterInput is null) return Vector3.Zero;
        float h = characterInput.GetHorizontalMovementInput();
        float v = characterInput.GetVerticalMovementInput();
        GetInputAxes(out Vector3 right, out Vector3 forward);
        Vector3 direction = right * h + forward * v;
        // Only longer input is shortened: both axes at 1 give 1.41 and become 1, while a
        // half-pushed stick keeps 0.5.
        if (direction.Length() > 1f) direction = direction.Normalized();
        return direction;
    }

    protected virtual Vector3 CalculateMovementVelocity() => CalculateMovementDirection() * movementSpeed;

    /// <summary>Right and forward of the camera flattened against the character's up and normalised, or the
    /// character's own axes without a camera.</summary>
    private void GetInputAxes(out Vector3 right, out Vector3 forward)
    {
        if (cameraTransform is null)
        {
            right = tr.Right;
            forward = tr.Forward;
            return;
        }
        Vector3 up = tr.Up;
        // Flattening shortens a tilted axis (a camera pitched down 60 degrees leaves half of
        // forward); normalising keeps walking speed independent of pitch.
        right = Vector3X.ProjectOnPlane(cameraTransform.Right, up).Normalized();
        forward = Vector3X.ProjectOnPlane(cameraTransform.Forward, up).Normalized();
    }
}
