/*
 * Latches a flag from the collision enter and stay callbacks, which both run the same angle test
 * on the contact normals. The test can set the flag but not clear it, so a hit stays readable
 * through HitCeiling until ResetFlags is called. A caller must therefore read the flag before
 * resetting it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Ketrim;

/// <summary>Sets a flag when the character's collider touches something above it (a contact normal within
/// <see cref="ceilingAngleLimit"/> of the character's down). The controller clears the flag after each physics step.</summary>
public sealed class CeilingDetector : Behaviour
{
    public float ceilingAngleLimit = 10f;
    public CeilingDetectionMethod ceilingDetectionMethod = CeilingDetectionMethod.OnlyCheckFirstContact;
    public bool isInDebugMode;
    public float debugDrawDuration = 2f;

    private bool ceilingWasHit;
    private Transform tr = null!;

    protected override void Awake() => tr = Transform;

    protected override void OnCollisionEnter(Collision collision) => CheckCollisionAngles(collision);
    protected override void OnCollisionStay(Collision collision) => CheckCollisionAngles(collision);

    private void CheckCollisionAngles(Collision collision)
    {
        int count = collision.ContactCount;
        if (count == 0) return;
        // A flat ceiling's normal points along the character's down, giving 0 degrees. With the
        // limit at 10, a tilt of 8 counts and exactly 10 does not.
        Vector3 down = -tr.Up;
        switch (ceilingDetectionMethod)
        {
            case CeilingDetectionMethod.OnlyCheckFirstContact:
                if (Vector3X.Angle(down, collision.GetContact(0).Normal) < ceilingAngleLimit) ceilingWasHit = true;
                break;
            case CeilingDetectionMethod.CheckAllContacts:
                for (int i = 0; i < count; i++)
                    if (Vector3X.Angle(down, collision.GetContact(i).Normal) < ceilingAngleLimit) ceilingWasHit = true;
                break;
            case CeilingDetectionMethod.CheckAverageOfAllContacts:
                float sum = 0f;
                for (int i = 0; i < count; i++) sum += Vector3X.Angle(down, collision.GetContact(i).Normal);
                // The angles are averaged, not the normals: 4 and 14 degrees give 9, which passes
                // a limit of 10 although the second contact alone would not. The early return
                // keeps count above zero.
                if (sum / count < ceilingAngleLimit) ceilingWasHit = true;
                break;
        }
    }

    public bool HitCeiling() => ceilingWasHit;

    public void ResetFlags() => ceilingWasHit = false;
}
