using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Tests that tell a destroyed engine object from a missing one. Call them as static methods
/// (<c>EngineObjectExtensions.IsDestroyed(obj)</c>): the engine's own <see cref="EngineObject.IsDestroyed"/>
/// property hides the extension form.
/// </summary>
public static class EngineObjectExtensions
{
    /// <summary>The reference is not null, yet the object was destroyed.</summary>
    public static bool IsDestroyed(this EngineObject? obj) => obj is not null && obj.IsDestroyed;

    /// <summary>Plain reference test: only a null reference; a destroyed object is not null here.</summary>
    public static bool IsNull(this EngineObject? obj) => obj is null;
}
