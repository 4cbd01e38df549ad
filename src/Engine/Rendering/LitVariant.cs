using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>
/// One compiled variant of the lit shader with the raylib material it draws with. Uniform locations are looked up
/// once here, and a uniform is sent only when its value changes: the program keeps what it was given. Needs the
/// open window; main thread.
/// </summary>
internal sealed unsafe class LitVariant : IDisposable
{
    private const int InstanceLoc = (int)ShaderLocationIndex.MatrixModel;

    private RlMaterial material;
    private readonly Shader shader;
    private readonly int tilingLoc, lightDirLoc, lightColorLoc, ambientLoc, radialFillLoc;
    private Vector4 tiling = new(float.NaN);
    private float radialFill = float.NaN;
    private Vector3 lightDir = new(float.NaN), lightColor, ambient;

    /// <param name="vertexSource">The vertex stage; the fragment stage is the lit one.</param>
    /// <param name="instanceAttribute">Name of the per-instance model matrix attribute; null for plain draws.</param>
    /// <param name="fragmentSource">The fragment stage; null: the full lit one.</param>
    public LitVariant(string vertexSource, string? instanceAttribute, string? fragmentSource = null)
    {
        shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource ?? LitShader.Fragment);
        material = Raylib.LoadMaterialDefault();
        DefaultTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // A failed compile hands back raylib's default shader, whose locations are raylib's own: leave them be.
        IsCompiled = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsCompiled) return;
        material.Shader = shader;
        tilingLoc = Raylib.GetShaderLocation(shader, "texTiling");
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        radialFillLoc = Raylib.GetShaderLocation(shader, "radialFill");
        if (instanceAttribute is not null)
        {
            // raylib's instanced draw feeds the per-instance matrices to the attribute at the model-matrix slot.
            shader.Locs[InstanceLoc] = Raylib.GetShaderLocationAttrib(shader, instanceAttribute);
            IsInstanced = shader.Locs[InstanceLoc] >= 0;
        }
    }

    /// <summary>False when the shader did not compile: draws then use raylib's unlit default shader.</summary>
    public bool IsCompiled { get; }

    /// <summary>True when this variant takes per-instance matrices.</summary>
    public bool IsInstanced { get; }

    public RlMaterial Material => material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        if (!IsCompiled) return;
        if (direction != lightDir) Raylib.SetShaderValue(shader, lightDirLoc, lightDir = direction, ShaderUniformDataType.Vec3);
        if (color != lightColor) Raylib.SetShaderValue(shader, lightColorLoc, lightColor = color, ShaderUniformDataType.Vec3);
        if (ambientColor != ambient) Raylib.SetShaderValue(shader, ambientLoc, ambient = ambientColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the albedo texture and colour, the texture tiling (scale xy, offset zw) and the share of the
    /// radial fill drawn (1: all) for the next draws.</summary>
    public void SetSurface(RlTexture texture, Raylib_cs.Color color, Vector4 textureTiling, float fill)
    {
        MaterialMap* map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = texture;
        map->Color = color;
        if (IsCompiled && tilingLoc >= 0 && textureTiling != tiling) Raylib.SetShaderValue(shader, tilingLoc, tiling = textureTiling, ShaderUniformDataType.Vec4);
        if (IsCompiled && radialFillLoc >= 0 && fill != radialFill) Raylib.SetShaderValue(shader, radialFillLoc, radialFill = fill, ShaderUniformDataType.Float);
    }

    /// <summary>The albedo texture raylib's default material starts with (its 1x1 white).</summary>
    public RlTexture DefaultTexture { get; }

    public void Dispose()
    {
        if (IsCompiled) Raylib.UnloadShader(shader);
        // The default material's texture belongs to raylib; only its map array is ours.
        Raylib.MemFree(material.Maps);
    }
}
