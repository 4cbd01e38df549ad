using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Rendering;

/// <summary>The engine side of the drawn-frame benchmarks' scenes; the plain programs beside them draw the same
/// pictures. Window tests build them too, to hold both pictures equal.</summary>
internal static class BenchScenes
{
    /// <summary>The engine's default sun.</summary>
    public static readonly Vector3 SunEuler = new(50, -30, 0);

    /// <summary>A lit, textured ground, 400 lit cubes on one material, 8 see-through spheres, debug wire boxes and a
    /// text overlay.</summary>
    public static void DrawnFrame(Host host, RenderModule render)
    {
        using (host.EnterMain())
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 12, -25);
            cam.Transform.LookAt(Vector3.Zero);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = QuaternionX.Euler(SunEuler.X, SunEuler.Y, SunEuler.Z);
            var ground = new GameObject("ground").AddComponent<MeshRenderer>();
            ground.Primitive = PrimitiveType.Plane;
            ground.Transform.LocalScale = new Vector3(5, 1, 5);
            ground.SharedMaterial = new Material { MainTexture = Texture2D.Solid(Color.Green, 8, 8), MainTextureScale = new Vector2(20, 20) };
            var shared = new Material { Color = new Color(0.8f, 0.4f, 0.3f) };
            for (int i = 0; i < 400; i++)
            {
                var r = new GameObject("cube" + i).AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                r.Transform.Position = new Vector3(i % 20 - 10, 0.5f, i / 20 - 10);
                r.Transform.LocalScale = Vector3.One * 0.6f;
            }
            var glass = new Material { Color = Color.Cyan.WithAlpha(0.4f) };
            for (int i = 0; i < 8; i++)
            {
                var r = new GameObject("glass" + i).AddComponent<MeshRenderer>();
                r.Primitive = PrimitiveType.Sphere;
                r.SharedMaterial = glass;
                r.Transform.Position = new Vector3(i * 2 - 8, 2, 0);
            }
        }
        render.AddDebugDraw(() =>
        {
            for (int i = 0; i < 20; i++) Draw3D.WireBox(new Vector3(i - 10, 0.5f, -10), Vector3.One * 0.7f, Quaternion.Identity, Color.Yellow);
        });
        render.AddOverlay(0, () => Draw2D.Text(null, "Quib benchmark", new Vector2(10, 10), 20, Color.White));
    }

    /// <summary><paramref name="count"/> lit cubes of one material on a grid, all in view, nothing else.</summary>
    public static void Cubes(Host host, CubeGrid grid)
    {
        using (host.EnterMain())
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = grid.Eye;
            cam.Transform.LookAt(Vector3.Zero);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = QuaternionX.Euler(SunEuler.X, SunEuler.Y, SunEuler.Z);
            var shared = new Material { Color = new Color(0.8f, 0.4f, 0.3f) };
            for (int i = 0; i < grid.Count; i++)
            {
                var r = new GameObject("cube" + i).AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                r.Transform.Position = grid.Position(i);
                r.Transform.LocalScale = Vector3.One * CubeGrid.CubeSize;
            }
        }
    }
}
