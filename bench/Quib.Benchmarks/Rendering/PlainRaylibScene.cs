using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// The drawn-frame scene as a plain raylib program draws it: the engine's lit shader sources (the textured stage for the
/// ground, the flat one for the rest, as the engine picks them), one <c>DrawMesh</c> per
/// object, see-through spheres sorted and drawn without depth writes, the wire boxes and the text. Coordinates are
/// raylib's own (right-handed), the engine scene mirrored. Needs the open window.
/// </summary>
internal sealed unsafe class PlainRaylibScene : IDisposable
{
    private readonly Shader flat, textured;
    private readonly Raylib_cs.Mesh cube, sphere, ground;
    private readonly Raylib_cs.Material cubeMaterial, glassMaterial, groundMaterial;
    private readonly Raylib_cs.Texture2D groundTexture;
    private readonly Matrix4x4[] cubes = new Matrix4x4[400];
    private readonly Vector3[] glass = new Vector3[8];
    private readonly (float Distance, int Index)[] order = new (float, int)[8];
    private readonly int tilingLoc;
    private Camera3D camera;

    public PlainRaylibScene()
    {
        flat = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.FlatFragment);
        textured = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.TexturedFragment);
        tilingLoc = Raylib.GetShaderLocation(textured, "texTiling");
        SetLitUniforms(flat);
        SetLitUniforms(textured);

        cube = Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 32);
        ground = Raylib.GenMeshPlane(50, 50, 10, 10);
        Image green = Raylib.GenImageColor(8, 8, new RlColor(0, 255, 0, 255));
        groundTexture = Raylib.LoadTextureFromImage(green);
        Raylib.UnloadImage(green);
        Raylib.GenTextureMipmaps(ref groundTexture);
        Raylib.SetTextureFilter(groundTexture, TextureFilter.Trilinear);

        cubeMaterial = NewMaterial(flat, new RlColor(204, 102, 76, 255), null);
        glassMaterial = NewMaterial(flat, new RlColor(0, 255, 255, 102), null);
        groundMaterial = NewMaterial(textured, RlColor.White, groundTexture);
        for (int i = 0; i < cubes.Length; i++)
            cubes[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(i % 20 - 10, 0.5f, -(i / 20 - 10)));
        for (int i = 0; i < glass.Length; i++) glass[i] = new Vector3(i * 2 - 8, 2, 0);
        camera = new Camera3D(new Vector3(0, 12, 25), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    /// <summary>The uniforms the engine gives its lit shader for this scene: its default sun (Euler 50, -30, 0),
    /// white, its default ambient, no tiling and the whole surface drawn (the radial fill at 1; GLSL starts it at 0,
    /// which would discard every lit pixel).</summary>
    public static void SetLitUniforms(Shader shader)
    {
        Vector3 sun = Vector3.Transform(Vector3.UnitZ, Engine.QuaternionX.Euler(BenchScenes.SunEuler.X, BenchScenes.SunEuler.Y, BenchScenes.SunEuler.Z));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), new Vector3(sun.X, sun.Y, -sun.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.36f, 0.38f, 0.44f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texTiling"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "radialFill"), 1f, ShaderUniformDataType.Float);
    }

    /// <summary>Saves what is drawn so far in this frame as a PNG.</summary>
    public static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <param name="screenshot">Where to save the frame as a PNG; null saves nothing.</param>
    public void DrawFrame(string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(120, 173, 230, 255));
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValue(textured, tilingLoc, new Vector4(20, 20, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(ground, groundMaterial, Matrix4x4.Identity);
        for (int i = 0; i < cubes.Length; i++) Raylib.DrawMesh(cube, cubeMaterial, cubes[i]);

        for (int i = 0; i < glass.Length; i++) order[i] = (Vector3.DistanceSquared(camera.Position, glass[i]), i);
        for (int i = 1; i < order.Length; i++)
            for (int j = i; j > 0 && order[j - 1].Distance < order[j].Distance; j--) (order[j - 1], order[j]) = (order[j], order[j - 1]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < order.Length; i++)
            Raylib.DrawMesh(sphere, glassMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(glass[order[i].Index])));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        for (int i = 0; i < 20; i++) Raylib.DrawCubeWiresV(new Vector3(i - 10, 0.5f, 10), new Vector3(0.7f), RlColor.Yellow);
        Raylib.EndMode3D();
        Raylib.DrawText("Quib benchmark", 10, 10, 20, RlColor.White);
        if (screenshot is not null) Capture(screenshot);
        Raylib.EndDrawing();
    }

    private static Raylib_cs.Material NewMaterial(Shader shader, RlColor color, Raylib_cs.Texture2D? texture)
    {
        Raylib_cs.Material m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (texture is { } t) m.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
        return m;
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Material m in new[] { cubeMaterial, glassMaterial, groundMaterial }) Raylib.MemFree(m.Maps);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(ground);
        Raylib.UnloadTexture(groundTexture);
        Raylib.UnloadShader(flat);
        Raylib.UnloadShader(textured);
    }
}
