using System.Numerics;

namespace Ketrim;

/// <summary>A movement event carrying one vector (the character's momentum).</summary>
public delegate void VectorEvent(Vector3 value);
