namespace Engine.UI;

/// <summary>Extra vertex data a canvas passes to its shaders; kept for callers that set it, no effect on
/// drawing.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    /// <summary>No extra data (the default).</summary>
    None = 0,

    /// <summary>A second texture coordinate.</summary>
    TexCoord1 = 1,

    /// <summary>A third texture coordinate.</summary>
    TexCoord2 = 2,

    /// <summary>A fourth texture coordinate.</summary>
    TexCoord3 = 4,

    /// <summary>Vertex normals.</summary>
    Normal = 8,

    /// <summary>Vertex tangents.</summary>
    Tangent = 16,
}
