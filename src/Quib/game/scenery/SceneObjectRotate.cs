using System.Numerics;
using Engine;

namespace _Quib.Scripts;

/// <summary>Spins the object about its own up axis at 100 degrees per second.</summary>
public sealed class SceneObjectRotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Host.Time.DeltaTime);
}
