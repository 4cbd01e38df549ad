using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quib.Benchmarks.Rendering;

/// <summary>The cube grid as a plain raylib program draws it, with the engine's lit shader source for an untextured surface: one
/// <c>DrawMeshInstanced</c> call, or one <c>DrawMesh</c> per cube. Coordinates are raylib's own (right-handed), the
/// engine scene mirrored. Needs the open window.</summary>
internal sealed unsafe class PlainCubes : IDisposable
{
    private readonly bool instanced;
    private readonly Shader shader;
    private readonly Raylib_cs.Mesh cube;
    private readonly Raylib_cs.Material material;
    private readonly Matrix4x4[] transforms;
    private readonly Camera3D camera;

    public PlainCubes(CubeGrid grid, bool instanced)
    {
        this.instanced = instanced;
        shader = Raylib.LoadShaderFromMemory(instanced ? LitShader.InstancedVertex : LitShader.Vertex, LitShader.FlatFragment);
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        PlainRaylibScene.SetLitUniforms(shader);
        cube = Raylib.GenMeshCube(1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(204, 102, 76, 255);
        transforms = new Matrix4x4[grid.Count];
        for (int i = 0; i < transforms.Length; i++)
        {
            Vector3 p = grid.Position(i);
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(CubeGrid.CubeSize) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
        }
        camera = new Camera3D(grid.Eye with { Z = -grid.Eye.Z }, Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    /// <param name="screenshot">Where to save the frame as a PNG; null saves nothing.</param>
    public void DrawFrame(string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(120, 173, 230, 255));
        Raylib.BeginMode3D(camera);
        if (instanced)
            fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(cube, material, p, transforms.Length);
        else
            for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(cube, material, transforms[i]);
        Raylib.EndMode3D();
        if (screenshot is not null) PlainRaylibScene.Capture(screenshot);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.MemFree(material.Maps);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadShader(shader);
    }
}
