using System.Numerics;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Ketrim;

/// <summary>
/// A kinematic platform that travels its waypoints in a loop at <see cref="movementSpeed"/>, waiting
/// <see cref="waitTime"/> at each. It does not carry its riders: after every frame it hands its velocity to the
/// controllers in its <see cref="TriggerArea"/> as ride momentum (zero while waiting).
/// </summary>
public sealed class MovingPlatform : Behaviour
{
    public float movementSpeed = 10f;
    public bool reverseDirection;
    public float waitTime = 1f;
    public bool isWaiting;
    public List<Transform> waypoints = new();

    private Rigidbody? r;
    private TriggerArea? triggerArea;
    private int currentWaypointIndex;
    private Transform? currentWaypoint;
    private float waitStartTime = -1f;

    public int CurrentWaypointIndex => currentWaypointIndex;

    protected override void Start()
    {
        r = GetComponent<Rigidbody>();
        triggerArea = GetComponentInChildren<TriggerArea>();
        if (r is not null)
        {
            r.FreezeRotation = true;
            r.UseGravity = false;
            r.IsKinematic = true;
        }
        if (waypoints.Count > 0) currentWaypoint = waypoints[currentWaypointIndex];
        else Log.Warning("No waypoints have been assigned to 'MovingPlatform'!");
    }

    // The wait loop: a wait begins in the frame after it was asked for and lasts waitTime seconds.
    protected override void Update()
    {
        if (!isWaiting) return;
        float now = Host.Time.Time;
        if (waitStartTime < 0f) waitStartTime = now;
        else if (now - waitStartTime >= waitTime)
        {
            isWaiting = false;
            waitStartTime = -1f;
        }
    }

    protected override void LateUpdate()
    {
        if (currentWaypoint is null) return;
        if (isWaiting)
        {
            SetRideVelocity(Vector3.Zero);
            return;
        }

        Vector3 position = Transform.Position;
        Vector3 toWaypoint = currentWaypoint.Position - position;
        Vector3 direction = toWaypoint.Normalized();
        Vector3 step = direction * movementSpeed * Host.Time.DeltaTime;
        if (step.Length() >= toWaypoint.Length() || step == Vector3.Zero)
        {
            MoveTo(currentWaypoint.Position);
            UpdateWaypoint();
        }
        else
        {
            MoveTo(position + step);
        }
        SetRideVelocity(direction * movementSpeed);
    }

    // A kinematic body follows its transform; the physics step gives it the matching velocity.
    private void MoveTo(Vector3 position) => Transform.Position = position;

    private void UpdateWaypoint()
    {
        currentWaypointIndex += reverseDirection ? -1 : 1;
        if (currentWaypointIndex >= waypoints.Count) currentWaypointIndex = 0;
        if (currentWaypointIndex < 0) currentWaypointIndex = waypoints.Count - 1;
        currentWaypoint = waypoints[currentWaypointIndex];
        isWaiting = true;
    }

    /// <summary>Gives every character riding in the trigger area this ride velocity.</summary>
    public void SetRideVelocity(Vector3 velocity)
    {
        if (triggerArea is null) return;
        List<Rigidbody> riders = triggerArea.LiveRiders();
        for (int i = 0; i < riders.Count; i++)
            riders[i].GetComponent<QuibberAdvancedWalkerController>()?.SetRideMomentum(velocity);
    }
}
