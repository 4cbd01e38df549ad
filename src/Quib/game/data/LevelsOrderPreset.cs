namespace _Quib.Scripts;

/// <summary>A named order of level scenes.</summary>
public sealed class LevelsOrderPreset
{
    public string presetName = "";
    public List<string> sceneNames = new();
}
