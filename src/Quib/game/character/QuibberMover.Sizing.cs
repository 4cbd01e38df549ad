/*
 * Derives the collider's shape from height, thickness and step-height ratio, and the ground
 * sensor's origin, radius, reach and layer mask from the result. Each setter stores its value and
 * calls RecalculateColliderDimensions, which sizes the collider first and then recalibrates the
 * sensor, because the sensor reads the collider's new centre and size. The layer mask can also be
 * rebuilt alone, when CheckForGround sees that the object's layer changed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;

namespace Quibber.Character;

public sealed partial class QuibberMover
{
    public void SetColliderHeight(float newColliderHeight)
    {
        if (colliderHeight == newColliderHeight) return;
        colliderHeight = newColliderHeight;
        RecalculateColliderDimensions();
    }

    public void SetColliderThickness(float newColliderThickness)
    {
        if (newColliderThickness < 0f) newColliderThickness = 0f;
        if (colliderThickness == newColliderThickness) return;
        colliderThickness = newColliderThickness;
        RecalculateColliderDimensions();
    }

    public void SetStepHeightRatio(float newStepHeightRatio)
    {
        // A ratio of 1 leaves a box or capsule no height, and 0 leaves no step gap under the
        // collider.
        stepHeightRatio = Math.Clamp(newStepHeightRatio, 0f, 1f);
        RecalculateColliderDimensions();
    }

    private void RecalculateColliderDimensions()
    {
        // A setter may run before Awake has found the collider, so the components are looked up
        // here on demand.
        if (col is null)
        {
            Setup();
            if (col is null)
            {
                Log.Warning("There is no collider attached to " + GameObject.Name + "!");
                return;
            }
        }

        float h = colliderHeight, t = colliderThickness, s = stepHeightRatio;
        if (boxCollider is not null)
        {
            var center = colliderOffset * h;
            boxCollider.Size = new Vector3(t, h * (1f - s), t);
            // The centre moves up by half of what the height lost, so the top stays put. Height 2
            // and ratio 0.25 with no offset give a box 1.5 high centred at 0.25, from -0.5 to 1,
            // with 0.5 left free below.
            boxCollider.Center = center with { Y = center.Y + s * h * 0.5f };
        }
        else if (sphereCollider is not null)
        {
            float radius = h * 0.5f;
            var center = colliderOffset * h;
            sphereCollider.Center = center with { Y = center.Y + s * radius };
            // Radius and centre shift keep the top fixed as for the box: height 2 and ratio 0.25
            // give radius 0.75 centred at 0.25.
            sphereCollider.Radius = radius * (1f - s);
        }
        else if (capsuleCollider is not null)
        {
            var center = colliderOffset * h;
            float radius = t * 0.5f;
            float height = h * (1f - s);
            capsuleCollider.Center = center with { Y = center.Y + s * h * 0.5f };
            capsuleCollider.Height = height;
            // A capsule cannot be wider than it is high, so a low one has its radius cut:
            // thickness 1 at height 0.4 gives 0.2, not 0.5.
            capsuleCollider.Radius = radius > height * 0.5f ? height * 0.5f : radius;
        }

        // Before Awake creates the sensor, only the collider is sized.
        if (sensor is not null) RecalibrateSensor();
    }

    private void RecalibrateSensor()
    {
        if (sensor is null || col is null) return;
        // The world centre of the collider (the centre of its world bounds for these symmetric shapes).
        sensor.SetCastOrigin(tr.TransformPoint(col.Center));
        sensor.SetCastDirection(CastDirection.Down);
        RecalculateSensorLayerMask();
        sensor.castType = sensorType;

        float radius = colliderThickness * 0.5f * sensorRadiusModifier;
        const float safety = 0.999f;
        // Capped just under half the collider's height so that the cast sphere starts inside the
        // collider.
        if (boxCollider is not null) radius = Clamp(radius, 0.001f, boxCollider.Size.Y * 0.5f * safety);
        else if (sphereCollider is not null) radius = Clamp(radius, 0.001f, sphereCollider.Radius * safety);
        else if (capsuleCollider is not null) radius = Clamp(radius, 0.001f, capsuleCollider.Height * 0.5f * safety);
        float scale = tr.LocalScale.X;
        sensor.sphereCastRadius = radius * scale;

        // Distance from the collider's centre to the foot of the full height: with height 2 and
        // ratio 0.25, 0.5 of step plus 0.75 of half collider is 1.25.
        float length = colliderHeight * stepHeightRatio + colliderHeight * (1f - stepHeightRatio) * 0.5f;
        // The extra 0.1 percent lets the cast still touch ground lying exactly at that distance.
        baseSensorRange = length * (1f + 0.001f) * scale;
        // Only a starting value: Check sets the length again from baseSensorRange before each
        // cast.
        sensor.castLength = length * scale;

        sensor.ArrayRows = sensorArrayRows;
        sensor.arrayRayCount = sensorArrayRayCount;
        sensor.offsetArrayRows = sensorArrayRowsAreOffset;
        sensor.calculateRealSurfaceNormal = true;
        sensor.calculateRealDistance = true;
        sensor.isInDebugMode = isInDebugMode;
        sensor.RecalibrateRaycastArrayPositions();
    }

    // The upper limit wins over the lower one: a collider of no height gives a zero radius.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    private void RecalculateSensorLayerMask()
    {
        if (sensor is null) return;
        int objectLayer = GameObject.Layer;
        PhysicsWorld physics = Host.Physics;
        int mask = 0;
        for (int i = 0; i < 32; i++)
            if (!physics.GetIgnoreLayerCollision(objectLayer, i)) mask |= 1 << i;
        int ignoreRaycast = Layers.NameToLayer("Ignore Raycast");
        // A negative index means the layer does not exist; shifting by it would wrap round and
        // clear an unrelated bit, -1 clearing bit 31.
        if (ignoreRaycast >= 0) mask &= ~(1 << ignoreRaycast);
        // An enemy is never ground (nor a ceiling): standing on a blob's top would end the fall, and with it the
        // stomping sphere, before the sphere reached the blob.
        int enemy = Layers.NameToLayer("Enemy");
        if (enemy >= 0) mask &= ~(1 << enemy);
        // The mover's ceiling sweep uses this mask too, so a change here affects both ground and
        // ceilings.
        sensor.layermask = mask;
        currentLayer = objectLayer;
    }
}
