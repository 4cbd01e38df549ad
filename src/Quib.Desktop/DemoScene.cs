/*
 * Fills a given scene with the demo's camera, light and primitives, then has DemoEffects add the
 * moving parts and DemoCanvas the UI. Add makes each primitive with a material of its own, and
 * Checker paints the ground's texture pixel by pixel.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop;

/// <summary>A small lit scene built in code: ground, a few coloured primitives, a camera and a sun.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 4, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new GameObject("Sun", scene);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = QuaternionX.Euler(50, -30, 0);

        GameObject ground = Add(scene, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), Color.White, Vector3.One * 2);
        // Neither can be null here, since Add has just set both the renderer and its material.
        Material groundMaterial = ground.GetComponent<MeshRenderer>()!.SharedMaterial!;
        groundMaterial.MainTexture = Checker(new Color(0.45f, 0.66f, 0.37f), new Color(0.38f, 0.57f, 0.31f));
        // The texture holds two squares each way, so ten repeats give twenty squares along each
        // side of the ground.
        groundMaterial.MainTextureScale = new Vector2(10, 10);
        // The cube, sphere and marker have a y of half their vertical scale (0.5 for 1, 0.75 for
        // 1.5), which rests a shape one unit high on the ground at y 0. Change the two together.
        Add(scene, "Cube", PrimitiveType.Cube, new Vector3(-3, 0.5f, 0), new Color(0.9f, 0.3f, 0.25f), Vector3.One)
            .Transform.Rotation = QuaternionX.Euler(0, 30, 0);
        Add(scene, "Sphere", PrimitiveType.Sphere, new Vector3(-1, 0.75f, 1), new Color(0.25f, 0.5f, 0.95f), Vector3.One * 1.5f);
        Add(scene, "Capsule", PrimitiveType.Capsule, new Vector3(1.2f, 1, 0), new Color(0.95f, 0.8f, 0.2f), Vector3.One);
        Add(scene, "Cylinder", PrimitiveType.Cylinder, new Vector3(3.2f, 0.75f, 1.5f), new Color(0.7f, 0.35f, 0.85f), new Vector3(1, 0.75f, 1));
        // A marker on +X shows at a glance that the picture is not mirrored: it must appear on the right.
        Add(scene, "Right Marker", PrimitiveType.Cube, new Vector3(5, 0.25f, -2), Color.White, new Vector3(0.5f, 0.5f, 0.5f));
        DemoEffects.Build(scene);
        // Takes no scene, unlike the calls above: the UI objects are created without naming one.
        DemoCanvas.Build();
    }

    private static Texture2D Checker(Color a, Color b)
    {
        var t = new Texture2D(64, 64) { Name = "Checker" };
        // Integer division splits each axis into halves 0 and 1, and an even sum picks the first
        // colour: (40, 10) gives 1 + 0, so b, and (40, 40) gives 2, so a.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) t.SetPixel(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? a : b);
        return t;
    }

    private static GameObject Add(Scene scene, string name, PrimitiveType type, Vector3 position, Color color, Vector3 scale)
    {
        var go = new GameObject(name, scene);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        // A new material for each object, so retexturing the ground leaves the other shapes alone.
        r.SharedMaterial = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}
