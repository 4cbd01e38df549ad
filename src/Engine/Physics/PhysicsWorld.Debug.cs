using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    private static readonly Color DynamicColor = new(0.2f, 0.9f, 0.3f);
    private static readonly Color SleepingColor = new(0.1f, 0.45f, 0.15f);
    private static readonly Color KinematicColor = new(0.3f, 0.5f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.85f, 0.2f);
    private static readonly Color ContactColor = new(1f, 0.2f, 0.2f);
    private IDisposable? debugDrawing;

    // The render module may join the host after physics: look for it until found.
    /// <summary>Joins the render module's debug drawing once that module is on the host.</summary>
    protected internal override void OnFrameStart()
    {
        if (debugDrawing is not null || disposed) return;
        if (Host.GetModule<RenderModule>() is { } render) debugDrawing = render.AddDebugDraw(DrawDebug);
    }

    /// <summary>Wire shapes of every collider (grey static, green dynamic, dark green sleeping, blue kinematic, yellow
    /// trigger) and a short red normal at every contact point of the last step.</summary>
    private void DrawDebug()
    {
        if (!DrawInDebugView || disposed) return;
        foreach (Collider c in colliders)
        {
            if (c.Shape?.RigidBody is not { } body) continue;
            Vector3 at = (Vector3)body.Position + Vector3.Transform(c.ShapeOffset, (Quaternion)body.Orientation);
            Quaternion rotation = (Quaternion)body.Orientation * c.ShapeRotation;
            RigidBodyShape primitive = c.Shape is OwnedTransformed placed ? placed.OriginalShape : c.Shape;
            Color color = c.IsTrigger ? TriggerColor : ColorOf(body);
            switch (primitive)
            {
                case BoxShape box:
                    Draw3D.WireBox(at, box.Size, rotation, color);
                    break;
                case SphereShape sphere:
                    Draw3D.WireSphere(at, sphere.Radius, color);
                    break;
                case CapsuleShape capsule:
                    Vector3 half = Vector3.Transform(new Vector3(0, capsule.Length * 0.5f, 0), rotation);
                    Draw3D.WireCapsule(at - half, at + half, capsule.Radius, color);
                    break;
            }
        }
        foreach (ContactPair pair in collisionPairs.Values)
        {
            IReadOnlyList<ContactPoint> points = pair.ForA.Contacts;
            for (int i = 0; i < points.Count; i++) Draw3D.Line(points[i].Point, points[i].Point + points[i].Normal * 0.3f, ContactColor);
        }
    }

    private static Color ColorOf(JBody body) => body.MotionType switch
    {
        MotionType.Static => StaticColor,
        MotionType.Kinematic => KinematicColor,
        _ => body.IsActive ? DynamicColor : SleepingColor,
    };
}
