using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Ketrim;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    protected HingeJoint? hingeJoint;
    protected Rope? currentRope;
    protected Rigidbody? firstRope;
    // Never left a rope: the first catch is not held back.
    protected float currentRopeDetachTime = float.NegativeInfinity;
    protected float currentRopeSlideTime;
    protected Vector3 ropePositionOffset;
    protected Vector3 onReconnectOffset;

    public HingeJoint? RopeJoint => hingeJoint;
    public Rope? CurrentRope => currentRope;

    /// <summary>Catches the rope at the touched part when in the air and past the reattach delay: a hinge joint ties
    /// the character to the part, gravity is off, and the character's speed goes into the swing.</summary>
    public void HitRope(Transform ropePart)
    {
        if (_currentControllerState is not (ControllerState.Falling or ControllerState.FallingWithGrace or ControllerState.Rising
            or ControllerState.Jumping or ControllerState.Dashing)) return;
        if (!MoreThanSince(currentRopeDetachTime, ropeReattachDelay)) return;

        currentControllerState = ControllerState.RopeSwinging;
        Rigidbody? part = ropePart.GetComponent<Rigidbody>();
        hingeJoint = GameObject.AddComponent<HingeJoint>();
        // The character does not turn: its hinge must allow the turn that the part's own hinge allows, or the two
        // joints fight and the rope whips.
        if (part?.GetComponent<HingeJoint>() is { } partHinge)
            hingeJoint.Axis = tr.InverseTransformDirection(ropePart.TransformDirection(partHinge.Axis));
        hingeJoint.ConnectedBody = part;
        gravity = 0f;
        myRigidBody?.AddForce(savedVelocity * velocityToForceRopeMultiplier);
        currentRope = ropePart.GetComponentInParent<Rope>();
        ropePositionOffset = hingeJoint.ConnectedAnchor;
        currentRopeSlideTime = 0f;
        firstRope = part;
        if (hasDoubleJump)
        {
            doubleJumped = false;
            RaiseAwaitingDoubleJump(false);
        }
    }

    /// <summary>Lets go of the rope, if on one (a reset or death elsewhere): the joint goes, gravity comes back and
    /// the character falls.</summary>
    public void LeaveRope()
    {
        if (_currentControllerState != ControllerState.RopeSwinging && hingeJoint is null) return;
        DetachFromRope();
        currentControllerState = ControllerState.Falling;
    }

    // The physics step on a rope, in place of the normal one.
    private void RopeStep()
    {
        float dt = Host.Time.FixedDeltaTime;
        GetInputAxes(out Vector3 right, out Vector3 forward);
        float h = characterInput?.GetHorizontalMovementInput() ?? 0f;
        float v = characterInput?.GetVerticalMovementInput() ?? 0f;
        Vector3 direction = right * h + forward * v;
        savedVelocity = direction;
        myRigidBody?.AddForce(direction * forcePerPhysicsStepOnRope * dt);

        if (jumpKeyWasPressed)
        {
            DetachFromRope();
            currentControllerState = ControllerState.Jumping;
            JumpStart();
            currentRope?.TurnOffRopeColliders();
        }
        // The dash needs neither the power-up nor its delay here.
        if (dashKeyIsPressed)
        {
            DetachFromRope();
            currentControllerState = ControllerState.Dashing;
            DashStart();
            currentRope?.TurnOffRopeColliders();
        }
        if (hingeJoint is not null) Slide(dt);
    }

    private void Slide(float dt)
    {
        HingeJoint joint = hingeJoint!;
        if (currentRope?.NextRopePart(joint.ConnectedBody) is not { } next) return;
        currentRopeSlideTime += dt;
        if (currentRopeSlideTime > ropeSlideTime)
        {
            joint.AutoConfigureConnectedAnchor = true;
            joint.ConnectedBody = next;
            currentRopeSlideTime = 0f;
            onReconnectOffset = joint.ConnectedAnchor;
        }
        else if (joint.ConnectedBody != firstRope)
        {
            joint.AutoConfigureConnectedAnchor = false;
            float t = ropeSlideTime > 0f ? MathX.Clamp01(currentRopeSlideTime / ropeSlideTime) : 1f;
            joint.ConnectedAnchor = Vector3.Lerp(onReconnectOffset, ropePositionOffset, t);
        }
    }

    // Removes the joint at once (no later step of this frame may be held by it) and restores gravity. A second call
    // in the same step is a no-op apart from the detach time.
    private void DetachFromRope()
    {
        if (hingeJoint is not null)
        {
            DestroyImmediate(hingeJoint);
            hingeJoint = null;
        }
        gravity = savedGravity;
        currentRopeDetachTime = Now;
    }
}
