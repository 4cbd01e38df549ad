namespace Engine;

/// <summary>
/// A set of layers as a 32-bit mask; converts to and from <see cref="int"/> so that it passes straight to physics
/// queries. Data files give it as a layer name, a list of layer names, or a number; an unknown name fails the load.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The mask's bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
    /// <summary>The mask of these bits (bit n is layer n).</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether <paramref name="layer"/> (0-31) is in the mask.</summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name is no layer's.</exception>
    public static LayerMask FromNames(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"{Quote.Value(n)} is not a layer name", nameof(names));
            mask |= 1 << l;
        }
        return new LayerMask(mask);
    }
}
