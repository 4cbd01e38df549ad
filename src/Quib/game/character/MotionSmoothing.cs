using System.Numerics;
using Engine;

namespace Quibber.Character;

/// <summary>
/// Shows a body that moves in physics steps smoothly at any frame rate: after every frame its visual children
/// (<see cref="targets"/>: the model, the camera rig) are placed between the body's positions before and after the last
/// step, by how far the frame's time has run into the next one. The body itself and its colliders stay where physics
/// put them. The body must not rotate (the offset is applied in its local space as a plain translation).
/// </summary>
[ExecutionOrder(1000)]
public sealed class MotionSmoothing : Behaviour
{
    public List<Transform> targets = new();

    private Vector3[] restPositions = [];
    private bool[] held = [];
    private Vector3 beforeStep;
    private bool stepped;

    protected override void Start()
    {
        restPositions = new Vector3[targets.Count];
        held = new bool[targets.Count];
        for (int i = 0; i < targets.Count; i++) restPositions[i] = targets[i].LocalPosition;
        beforeStep = Transform.Position;
    }

    /// <summary>Moves a target's resting place (a live edit of where it sits); other transforms are left alone.</summary>
    public void SetRestPosition(Transform target, Vector3 localPosition)
    {
        int at = targets.IndexOf(target);
        if (at >= 0 && at < restPositions.Length) restPositions[at] = localPosition;
    }

    /// <summary>Leaves a target where other code puts it (true) or smooths it again from its resting place (false).</summary>
    public void SetHeld(Transform target, bool hold)
    {
        int at = targets.IndexOf(target);
        if (at >= 0 && at < held.Length) held[at] = hold;
    }

    // Runs before the step's physics: the position the step starts from.
    protected override void FixedUpdate()
    {
        beforeStep = Transform.Position;
        stepped = true;
    }

    protected override void LateUpdate()
    {
        if (!stepped) return;
        Vector3 after = Transform.Position;
        Vector3 shown = Vector3.Lerp(beforeStep, after, Host.Time.FixedStepFraction);
        // A jump of more than a few units is a teleport (a respawn): show it at once.
        Vector3 offset = Vector3.DistanceSquared(beforeStep, after) > 25f ? Vector3.Zero : Transform.InverseTransformVector(shown - after);
        for (int i = 0; i < targets.Count; i++)
            if (!held[i]) targets[i].LocalPosition = restPositions[i] + offset;
    }
}
