using Engine;

namespace Tarvox.Tarvlib;

public static class BehaviourExtension
{
    /// <summary>Sets the enabled flag of each behaviour, in order.</summary>
    public static void SetEnabled(this IEnumerable<Behaviour> behaviours, bool enabled)
    {
        foreach (Behaviour b in behaviours) b.Enabled = enabled;
    }
}
