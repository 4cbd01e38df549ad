namespace Engine.Platform;

/// <summary>What kind of build is running.</summary>
public enum RuntimePlatform
{
    /// <summary>Run inside the content tools.</summary>
    Editor,
    /// <summary>The desktop program (this build).</summary>
    Desktop,
    /// <summary>A phone build.</summary>
    Phone,
}
