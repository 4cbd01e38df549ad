namespace Engine.Physics;

/// <summary>Placeholder until joints land.</summary>
public sealed class HingeJoint : Behaviour
{
}
