using Engine;

namespace _Quib.Scripts;

/// <summary>A power-up that the character's collision controller hands to the controller and then removes.</summary>
public sealed class Collectable : Behaviour
{
    public CollectableType collectableType;
}
