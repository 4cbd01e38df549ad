namespace Engine.Rendering;

/// <summary>Kinds of light. Only directional lights shade in this renderer.</summary>
public enum LightType
{
    Directional,
}
