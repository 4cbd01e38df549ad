using System.Numerics;
using Engine;

namespace _Quib.Scripts;

/// <summary>Base of level objects that are told, every physics step, that the character stands on them.</summary>
public class CollidableObject : Behaviour
{
    /// <summary>Called by the character's mover while it is grounded on this object (or a child of it).</summary>
    public virtual void OnCollidingWithMover(Vector3 moverPosition) { }
}
