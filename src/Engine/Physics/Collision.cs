namespace Engine.Physics;

/// <summary>What a collision callback reports about the other side of a contact.</summary>
public sealed class Collision
{
}
