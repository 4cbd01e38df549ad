using Engine;
using Engine.Animation;

namespace Tarvox.Tarvlib;

public static class ParentConstraintExtensions
{
    /// <summary>Removes every source, from the last down; nothing for a destroyed constraint.</summary>
    public static void RemoveAllSources(this ParentConstraint? constraint)
    {
        if (!constraint.Alive()) return;
        for (int i = constraint.SourceCount - 1; i >= 0; i--) constraint.RemoveSource(i);
    }

    /// <summary>Makes <paramref name="transform"/> the only source, with weight 1; nothing for a destroyed constraint.</summary>
    /// <exception cref="ArgumentNullException">The transform is null or destroyed.</exception>
    public static void SetAsSingleSource(this ParentConstraint? constraint, Transform? transform)
    {
        if (!constraint.Alive()) return;
        if (!transform.Alive()) throw new ArgumentNullException(nameof(transform), "Constraint sounce transform can't be NULL");
        var source = new ConstraintSource(transform, 1f);
        if (constraint.SourceCount == 1)
        {
            constraint.SetSource(0, source);
            return;
        }
        if (constraint.SourceCount > 1) constraint.RemoveAllSources();
        constraint.AddSource(source);
    }
}
