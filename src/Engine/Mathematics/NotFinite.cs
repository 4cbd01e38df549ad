using System.Numerics;

namespace Engine;

/// <summary>Guards for values that would poison the scene or the physics world (a vector normalised from zero is NaN).</summary>
internal static class NotFinite
{
    /// <summary>True (after logging an error) when <paramref name="v"/> has a NaN or infinite part; the caller ignores it.</summary>
    public static bool Reject(Vector3 v, string what, EngineObject owner)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return false;
        Log.Error($"{what} of {owner.Name} is not finite ({v}); ignored");
        return true;
    }

    /// <inheritdoc cref="Reject(Vector3, string, EngineObject)"/>
    public static bool Reject(Quaternion q, string what, EngineObject owner)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)) return false;
        Log.Error($"{what} of {owner.Name} is not finite ({q}); ignored");
        return true;
    }
}
