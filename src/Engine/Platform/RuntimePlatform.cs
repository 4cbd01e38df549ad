namespace Engine.Platform;

/// <summary>What kind of build is running.</summary>
public enum RuntimePlatform
{
    Editor,
    Desktop,
    Phone,
}
