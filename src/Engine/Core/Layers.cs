namespace Engine;

/// <summary>Names of the 32 layers: the engine's built-in ones and the project's own, set at start-up.
/// Name layers at start-up, on the main thread, before other threads read them.</summary>
public static class Layers
{
    /// <summary>The layer objects start on ("Default").</summary>
    public const int Default = 0;
    /// <summary>"Ignore Raycast": left out of casts by default (<see cref="DefaultRaycastLayers"/>).</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>"Water".</summary>
    public const int Water = 4;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a project layer (6-31; 3 is free as well).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        if (layer is 0 or 1 or 2 or 4 or 5) throw new ArgumentException("Built-in layers keep their names", nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The layer with the name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>Every layer except "Ignore Raycast": what casts hit by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
}
