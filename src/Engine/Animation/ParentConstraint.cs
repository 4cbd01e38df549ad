using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Makes its object follow the weighted mean position and rotation of its sources, after the behaviours'
/// LateUpdate callbacks (sources that are destroyed or weigh nothing are skipped). Main thread.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = new();

    /// <summary>Whether the constraint moves its object (default true).</summary>
    public bool ConstraintActive { get; set; } = true;

    /// <summary>Number of sources.</summary>
    public int SourceCount => sources.Count;

    /// <exception cref="ArgumentOutOfRangeException">No source at the index.</exception>
    public ConstraintSource GetSource(int index) => sources[index];

    /// <exception cref="ArgumentOutOfRangeException">No source at the index.</exception>
    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    /// <summary>Adds a source; returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    /// <exception cref="ArgumentOutOfRangeException">No source at the index.</exception>
    public void RemoveSource(int index) => sources.RemoveAt(index);

    /// <summary>Moves the object to the weighted mean of its live sources (stays put without any).</summary>
    protected internal override void LateUpdate()
    {
        if (!ConstraintActive) return;
        float total = 0f;
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        foreach (ConstraintSource s in sources)
        {
            if (!s.SourceTransform.Alive() || s.Weight <= 0f) continue;
            total += s.Weight;
            position += s.SourceTransform.Position * s.Weight;
            // Blending in turn by each source's share of the weight so far gives the weighted mean rotation.
            rotation = Quaternion.Slerp(rotation, s.SourceTransform.Rotation, s.Weight / total);
        }
        if (total <= 0f) return;
        Transform.SetPositionAndRotation(position / total, rotation);
    }
}
