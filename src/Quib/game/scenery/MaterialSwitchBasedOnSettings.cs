using Engine;
using Engine.Rendering;

namespace _Quib.Scripts;

/// <summary>Gives its renderer the material of the configured shader quality (0 low, 1 medium, 2 high); any other
/// value, or configuration not ready, keeps the scene's material.</summary>
public sealed class MaterialSwitchBasedOnSettings : Behaviour
{
    public Material? lowMaterial;
    public Material? mediumMaterial;
    public Material? highMaterial;

    protected override void Start()
    {
        if (!T.ConfigSet || GetComponent<Renderer>() is not { } renderer) return;
        Material? chosen = T.Config.shader_quality_fixed switch
        {
            2 => highMaterial,
            1 => mediumMaterial,
            0 => lowMaterial,
            _ => null,
        };
        if (chosen is not null) renderer.SharedMaterial = chosen;
    }
}
