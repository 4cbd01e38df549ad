/*
 * Advances the character by one fixed physics step: the mover casts for ground,
 * DetermineControllerState picks the state, momentum, jump and dash are handled, and the sum goes
 * back to the mover as a velocity. Later phases read the state and ground result of earlier ones,
 * so the order in ControllerUpdate matters. Transitions have side effects, through
 * OnGroundContactLost, OnGroundContactRegained and OnCeilingContact, that change momentum or raise
 * events before the new state is stored. Momentum may be kept in local space, so it is read with
 * GetMomentum and written with SetWorldMomentum.
 */
using System.Numerics;
using Engine;
using Ketrim;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    private float Now => Host.Time.Time;

    // Times are taken in physics steps, so a difference of clock readings is a whole number of steps; float readings
    // drift by a fraction of a step late in a session (the clock's resolution at 3,000 s is 0.24 ms). Comparing whole
    // steps against the duration in steps (snapped when it is one) gives a held jump, the grace period or a dash the
    // same number of steps at any session time.
    private bool MoreThanSince(float start, float duration) => StepsSince(start) > StepsIn(duration);

    /// <summary>
    /// Both comparisons are strict, so at exactly the duration neither this nor MoreThanSince
    /// holds.
    /// </summary>
    private bool LessThanSince(float start, float duration) => StepsSince(start) < StepsIn(duration);

    /// <summary>
    /// A start of negative infinity gives infinitely many steps, which is how a timer that never
    /// ran counts as long expired.
    /// </summary>
    private double StepsSince(float start) => Math.Round((Now - (double)start) / Host.Time.FixedDeltaTime);

    private double StepsIn(float duration)
    {
        // Float durations rarely divide evenly: 0.2 s over 0.02 s comes out a hair off 10 and is
        // snapped to 10, so MoreThanSince first holds at step 11. A true fraction such as 0.05 s
        // stays 2.5 and is exceeded at step 3.
        double steps = duration / (double)Host.Time.FixedDeltaTime;
        double whole = Math.Round(steps);
        return Math.Abs(steps - whole) < 1e-3 ? whole : steps;
    }

    /// <summary>One physics step of the controller.</summary>
    protected void ControllerUpdate()
    {
        // Rope swinging replaces the normal step.
        if (_currentControllerState == ControllerState.RopeSwinging)
        {
            // On a rope, forces and the hinge joint move the body, so the mover neither casts for
            // ground nor overwrites the velocity.
            RopeStep();
            return;
        }

        mover.CheckForGround();
        // Assigned through the property, not the field, so that leaving a ledge grab raises its
        // release event.
        currentControllerState = DetermineControllerState();
        HandleMomentum();
        HandleJumping();
        HandleDash();

        // Sliding counts as grounded for the sensor but gets no direct movement velocity; there,
        // as in the air, momentum alone moves the character.
        Vector3 velocity = _currentControllerState == ControllerState.Grounded ? CalculateMovementVelocity() : Vector3.Zero;
        velocity += GetMomentum();

        // This step's cast is already done, so the range set here applies to the next
        // CheckForGround.
        mover.SetExtendSensorRange(IsGrounded());
        mover.SetVelocity(velocity);
        savedVelocity = velocity;
        // Kept in each state that gets here, because OnGroundContactLost turns the previous step's
        // movement into momentum.
        savedMovementVelocity = CalculateMovementVelocity();

        // Key edges are cleared only after the state decision, jump and dash have seen them;
        // clearing earlier would lose a press, and not clearing would act on it again.
        jumpKeyWasLetGo = false;
        jumpKeyWasPressed = false;
        dashKeyWasLetGo = false;
        dashKeyWasPressed = false;
        ceilingDetector?.ResetFlags();

        if (_currentControllerState is ControllerState.Rising or ControllerState.Falling && hasDoubleJump && !doubleJumped)
            RaiseAwaitingDoubleJump(true);

        if (killingSphere is not null)
        {
            bool falling = _currentControllerState is ControllerState.Falling or ControllerState.FallingWithGrace;
            if (killingSphere.ActiveSelf != falling) killingSphere.SetActive(falling);
        }
    }

    private ControllerState DetermineControllerState()
    {
        Vector3 up = tr.Up;
        Vector3 vertical = VectorMath.ExtractDotVector(GetMomentum(), up);
        // The small threshold keeps rounding noise in the vertical momentum from counting as a
        // rise.
        bool isRising = vertical.Length() > 0.001f && Vector3.Dot(vertical, up) > 0f;
        bool grounded = mover.IsGrounded();
        bool steep = grounded && IsGroundTooSteep();

        switch (_currentControllerState)
        {
            case ControllerState.Grounded:
                mover.CallCollidable();
                // Rising is tested before ground contact, since the extended sensor can still
                // reach the ground just after an upward push.
                if (isRising) { OnGroundContactLost(); return ControllerState.Rising; }
                if (grounded && !steep) return ControllerState.Grounded;
                if (grounded) { OnGroundContactLost(); return ControllerState.Sliding; }
                OnGroundContactLost();
                currentGraceStartTime = Now;
                return ControllerState.FallingWithGrace;

            case ControllerState.Sliding:
                if (isRising) { OnGroundContactLost(); return ControllerState.Rising; }
                if (grounded && steep) return ControllerState.Sliding;
                if (grounded) { OnGroundContactRegained(); return ControllerState.Grounded; }
                OnGroundContactLost();
                return ControllerState.FallingWithGrace;

            case ControllerState.Falling:
                if (isRising) return ControllerState.Rising;
                return CommonTail(grounded, steep);

            case ControllerState.FallingWithGrace:
                // Expiry is tested first, so a landing on that very step passes through Falling
                // and is handled one step later.
                if (MoreThanSince(currentGraceStartTime, gracePeriodForFalling)) return ControllerState.Falling;
                if (isRising) return ControllerState.Rising;
                if (grounded && steep) return ControllerState.Sliding;
                if (!grounded) return ControllerState.FallingWithGrace;
                OnGroundContactRegained();
                return ControllerState.Grounded;

            case ControllerState.GrabbingLedge:
                if (LessThanSince(currentLedgeGrabTime, ledgeGrabAnimationTime)) return ControllerState.GrabbingLedge;
                return ControllerState.Falling;

            case ControllerState.Rising:
                if (!isRising) return CommonTail(grounded, steep);
                if (ceilingDetector is not null && ceilingDetector.HitCeiling()) { OnCeilingContact(); return ControllerState.Falling; }
                return ControllerState.Rising;

            case ControllerState.Jumping:
                // Ground is ignored during a jump. Timeout or key release leads to Rising, and the
                // next step judges from the momentum whether the character still climbs.
                if (MoreThanSince(currentJumpStartTime, jumpDuration) || jumpKeyWasLetGo) return ControllerState.Rising;
                if (ceilingDetector is not null && ceilingDetector.HitCeiling()) { OnCeilingContact(); return ControllerState.Falling; }
                return ControllerState.Jumping;

            case ControllerState.Dashing:
                if (MoreThanSince(currentDashStartTime, dashDuration) || dashKeyWasLetGo) return ControllerState.Falling;
                return ControllerState.Dashing;
        }
        return ControllerState.Falling;
    }

    private ControllerState CommonTail(bool grounded, bool steep)
    {
        // Steep ground is not a landing: the double jump is re-armed and the land event raised
        // only once Sliding reaches walkable ground.
        if (grounded && steep) return ControllerState.Sliding;
        if (!grounded) return ControllerState.Falling;
        OnGroundContactRegained();
        return ControllerState.Grounded;
    }

    private bool IsGroundTooSteep() => Vector3X.Angle(mover.GetGroundNormal(), tr.Up) > slopeLimit;

    /// <summary>Carries the last step's movement velocity into the momentum without doubling what the momentum already
    /// carries in that direction.</summary>
    private void OnGroundContactLost()
    {
        Vector3 world = GetMomentum();
        Vector3 velocity = savedMovementVelocity;
        if (world != Vector3.Zero)
        {
            Vector3 direction = velocity.Normalized();
            Vector3 projected = direction * Vector3.Dot(world, direction);
            float dot = Vector3.Dot(projected.Normalized(), direction);
            // With movement 7 and momentum 3 the same way, 4 is added and the total is 7; with
            // momentum 10 nothing is added; with momentum 3 the opposite way all 7 is added,
            // leaving 4.
            if (projected.Length() >= velocity.Length() && dot > 0f) velocity = Vector3.Zero;
            else if (dot > 0f) velocity -= projected;
        }
        SetWorldMomentum(world + velocity);
    }

    private void OnGroundContactRegained()
    {
        if (hasDoubleJump)
        {
            doubleJumped = false;
            RaiseAwaitingDoubleJump(false);
        }
        effectsController?.Land();
        RaiseLand(GetMomentum());
    }

    /// <summary>
    /// Without removing the vertical part, the next step would still find upward momentum and
    /// return from Falling to Rising.
    /// </summary>
    private void OnCeilingContact() => SetWorldMomentum(VectorMath.RemoveDotVector(GetMomentum(), tr.Up));
}
