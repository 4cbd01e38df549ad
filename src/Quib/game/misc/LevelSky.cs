using Engine;
using Engine.Rendering;

namespace Morlix.Misc;

/// <summary>The level's sky: the main camera's background colour. The camera comes with the character's template,
/// so each level's palette sets it from its own scene.</summary>
public sealed class LevelSky : Behaviour
{
    public Color color = new(0.47f, 0.68f, 0.9f);

    protected override void Start()
    {
        if (Host.MainCamera is { } camera) camera.BackgroundColor = color;
    }
}
