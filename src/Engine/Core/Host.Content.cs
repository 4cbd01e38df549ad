using Engine.Content;

namespace Engine;

public sealed partial class Host
{
    /// <summary>Assets by resource path: templates, texts and what modules register.</summary>
    public Resources Resources { get; private set; } = null!;

    /// <summary>Layer pairs that the project's layer settings keep apart; every physics world starts with them.</summary>
    internal (int A, int B)[] IgnoredLayerPairs { get; private set; } = [];

    /// <summary>Why the assets folder's layer settings (layers.json) could not be used, in one line naming the file,
    /// line and column; null when they could or there are none. The host then runs with the built-in layers only.</summary>
    public string? LayerSettingsProblem { get; private set; }

    // Data-file scenes are offered whenever the assets folder has a scenes folder; code scenes still win.
    private void InitContent()
    {
        Resources = new Resources(this);
        (IgnoredLayerPairs, LayerSettingsProblem) = LayerSettings.Load(this);
        var scenes = new JsonSceneSource(this);
        if (Directory.Exists(scenes.Folder)) Scenes.AddSource(scenes);
    }
}
