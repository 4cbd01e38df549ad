/*
 * Loads a scene from JSON through a Host and checks that component fields arrive with the right
 * types and values. The Scene text is written to an assets folder, LoadFirstScene finds it by the
 * name in front of ".scene.json", and the test reads the camera, light and renderer back from the
 * loaded scene.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Content;

namespace Engine.Tests.Rendering;

public sealed class RenderingSceneDataTests
{
    private const string Scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": { "x": 0, "y": 2, "z": -5 },
              "components": [ { "type": "Camera", "fields": { "FieldOfView": 50, "FarClipPlane": 200, "BackgroundColor": { "r": 0.2, "g": 0.3, "b": 0.4 } } } ] },
            { "name": "Sun", "rotation": { "x": 50, "y": 0, "z": 0 },
              "components": [ { "type": "Light", "fields": { "Intensity": 0.8 } } ] },
            { "name": "Ball",
              "components": [ { "type": "MeshRenderer", "fields": {
                "Primitive": "Sphere",
                "SharedMaterial": { "Name": "Ball", "Color": { "r": 1, "g": 0, "b": 0 }, "MainTexturePath": "textures/ball",
                                    "MainTextureScale": { "x": 2, "y": 2 } } } } ] }
          ]
        }
        """;

    [Fact]
    public void SceneFile_SetsUpCameraLightAndRendererWithMaterial()
    {
        using Host host = new AssetsFolder().Write("scenes/Show.scene.json", Scene).NewHost();
        host.LoadFirstScene("Show");

        Camera cam = host.MainCamera!;
        Assert.Equal((50f, 200f, new Color(0.2f, 0.3f, 0.4f)), (cam.FieldOfView, cam.FarClipPlane, cam.BackgroundColor));
        Assert.Equal(0.8f, host.Scenes.FindFirst<Light>()!.Intensity);
        MeshRenderer ball = host.Scenes.FindFirst<MeshRenderer>()!;
        // Assert.Same demands the shared primitive instance, so an equal but separately built
        // sphere would fail.
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Sphere), ball.Mesh);
        Material m = ball.SharedMaterial!;
        // The JSON gives no alpha, so equality with Color.Red also requires the missing component
        // to default to the alpha Color.Red has.
        Assert.Equal(("Ball", Color.Red, "textures/ball", new Vector2(2, 2)), (m.Name, m.Color, m.MainTexturePath, m.MainTextureScale));
        // The ball has no position in the JSON and the camera stands at z = -5, so this needs
        // default placement at the origin and usable bounds straight after loading.
        Assert.True(cam.IsInFrustum(ball.Bounds));
    }
}
