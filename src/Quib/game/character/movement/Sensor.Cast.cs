/*
 * Runs the sensor's physics query and writes the result into the fields that the getters in the
 * other half of the class read. Cast resets the previous result, converts the local origin to
 * world space and hands over to one helper per cast type. A helper that hits nothing returns
 * early, leaving the reset values in place. The origin, direction and, for ray arrays, the start
 * positions must be set before the call.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Ketrim;

public sealed partial class Sensor
{
    /// <summary>Runs one cast with the current settings and stores its result.</summary>
    public void Cast()
    {
        Vector3 direction = GetCastDirection();
        hasDetectedHit = false;
        hitPosition = Vector3.Zero;
        // On a miss the normal faces back along the cast, so a downward probe reports the owner's
        // up; hasDetectedHit tells this from a real hit.
        hitNormal = -direction;
        hitDistance = 0f;
        hitColliders.Clear();
        hitTransforms.Clear();
        if (tr is null) return;

        Vector3 worldOrigin = tr.TransformPoint(origin);
        PhysicsWorld physics = tr.Host.Physics;
        switch (castType)
        {
            case CastType.Raycast: CastRay(physics, worldOrigin, direction); break;
            case CastType.Spherecast: CastSphere(physics, worldOrigin, direction); break;
            case CastType.RaycastArray: CastRayArray(physics, worldOrigin, direction); break;
        }
    }

    private void CastRay(PhysicsWorld physics, Vector3 worldOrigin, Vector3 direction)
    {
        if (!physics.Raycast(worldOrigin, direction, out RaycastHit hit, castLength, layermask, QueryTriggerInteraction.Ignore, ignoreList))
            return;
        hasDetectedHit = true;
        hitPosition = hit.Point;
        hitNormal = hit.Normal;
        hitColliders.Add(hit.Collider);
        hitTransforms.Add(hit.Transform);
        hitDistance = hit.Distance;
    }

    private void CastSphere(PhysicsWorld physics, Vector3 worldOrigin, Vector3 direction)
    {
        // The sweep is shortened by the radius so that the sphere's leading edge, not its centre,
        // ends at castLength: length 1 and radius 0.2 sweep 0.8, and the radius is added back to
        // the distance below.
        if (!physics.SphereCast(worldOrigin, sphereCastRadius, direction, out RaycastHit hit, castLength - sphereCastRadius,
                layermask, QueryTriggerInteraction.Ignore, ignoreList))
            return;
        hasDetectedHit = true;
        hitPosition = hit.Point;
        hitNormal = hit.Normal;
        hitColliders.Add(hit.Collider);
        hitTransforms.Add(hit.Transform);
        hitDistance = hit.Distance + sphereCastRadius;

        // A sphere can touch off its axis, where sweep distance plus radius overstates the depth;
        // this measures the hit point's offset along the cast direction instead.
        if (calculateRealDistance)
            hitDistance = VectorMath.ExtractDotVector(worldOrigin - hitPosition, direction).Length();

        if (calculateRealSurfaceNormal)
        {
            // The sweep's normal is the sphere's contact normal; a short ray onto the hit point gives the face's.
            var ray = new Ray(hitPosition - direction, direction);
            // The ray starts one unit before the hit point, so 1.5 reaches half a unit past it. A
            // miss, or a face nearly parallel to the cast, reuses the normal kept from the
            // previous refinement.
            if (hit.Collider.Raycast(ray, out RaycastHit refined, 1.5f) && Vector3X.Angle(refined.Normal, -direction) < 89f)
                hitNormal = refined.Normal;
            else
                hitNormal = backupNormal;
            backupNormal = hitNormal;
        }
    }

    private void CastRayArray(PhysicsWorld physics, Vector3 worldOrigin, Vector3 direction)
    {
        arrayNormals.Clear();
        arrayPoints.Clear();
        for (int i = 0; i < raycastArrayStartPositions.Length; i++)
        {
            // Only the owner's rotation is applied to the offset, so the ray pattern turns with
            // the owner around the world origin.
            Vector3 start = worldOrigin + tr!.TransformDirection(raycastArrayStartPositions[i]);
            if (!physics.Raycast(start, direction, out RaycastHit hit, castLength, layermask, QueryTriggerInteraction.Ignore, ignoreList))
                continue;
            hitColliders.Add(hit.Collider);
            hitTransforms.Add(hit.Transform);
            arrayNormals.Add(hit.Normal);
            arrayPoints.Add(hit.Point);
        }
        if (arrayPoints.Count == 0) return;

        hasDetectedHit = true;
        Vector3 normalSum = Vector3.Zero, pointSum = Vector3.Zero;
        for (int i = 0; i < arrayPoints.Count; i++)
        {
            normalSum += arrayNormals[i];
            pointSum += arrayPoints[i];
        }
        // Only rays that hit contribute: points at depths 0.8 and 1.0 give a distance of 0.9,
        // however many others missed.
        hitNormal = normalSum.Normalized();
        hitPosition = pointSum / arrayPoints.Count;
        hitDistance = VectorMath.ExtractDotVector(worldOrigin - hitPosition, direction).Length();
    }
}
