namespace Engine.UI;

/// <summary>Extra vertex data a canvas passes to its shaders; kept for callers that set it, no effect on drawing.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels { None = 0, TexCoord1 = 1, TexCoord2 = 2, TexCoord3 = 4, Normal = 8, Tangent = 16 }
