using Engine;

namespace _Quib.Scripts;

/// <summary>A block marked as breakable in level data; it has no behaviour of its own.</summary>
public sealed class BreakableBlock : Behaviour
{
}
