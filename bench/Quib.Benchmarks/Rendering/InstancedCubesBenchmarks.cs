using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// 2,000 lit cubes of one material in view, nothing else. The baseline draws the same cubes with plain raylib in one
/// <c>DrawMeshInstanced</c> call, with the engine's instanced shader source. Goal: the engine's frame at most 1.3
/// times the baseline, 0 bytes allocated. Needs an X display (run under xvfb-run -a).
/// </summary>
[MemoryDiagnoser]
public class InstancedCubesBenchmarks
{
    private const int Columns = 50, Rows = 40;
    private static readonly Vector3 Eye = new(0, 30, -38);

    private Host host = null!;
    private Shader shader;
    private Raylib_cs.Mesh cube;
    private Raylib_cs.Material material;
    private readonly Matrix4x4[] transforms = new Matrix4x4[Columns * Rows];
    private Camera3D camera;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        GameWindow.Open(1280, 720, "Quib benchmark");
        host = new Host();
        host.AddModule(new RenderModule());
        using (host.EnterMain())
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = Eye;
            cam.Transform.LookAt(Vector3.Zero);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = QuaternionX.Euler(50, -30, 0);
            var shared = new Engine.Rendering.Material { Color = new Engine.Color(0.8f, 0.4f, 0.3f) };
            for (int i = 0; i < transforms.Length; i++)
            {
                var r = new GameObject("cube" + i).AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                r.Transform.Position = Position(i);
                r.Transform.LocalScale = Vector3.One * 0.6f;
            }
        }
        host.StepFrames(10);
        SetupPlain();
        for (int i = 0; i < 10; i++) PlainRaylibFrame();
    }

    private static Vector3 Position(int i) => new(i % Columns - Columns / 2, 0.3f, i / Columns - Rows / 2);

    private unsafe void SetupPlain()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Vector3 sun = Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(50, -30, 0));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), new Vector3(sun.X, sun.Y, -sun.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.36f, 0.38f, 0.44f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texTiling"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        cube = Raylib.GenMeshCube(1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(204, 102, 76, 255);
        for (int i = 0; i < transforms.Length; i++)
        {
            Vector3 p = Position(i);
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
        }
        camera = new Camera3D(Eye with { Z = -Eye.Z }, Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    [GlobalCleanup]
    public unsafe void Cleanup()
    {
        Raylib.MemFree(material.Maps);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadShader(shader);
        host.Dispose();
        GameWindow.Close();
    }

    [Benchmark]
    public void DrawnFrame() => host.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public unsafe void PlainRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(120, 173, 230, 255));
        Raylib.BeginMode3D(camera);
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(cube, material, p, transforms.Length);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
