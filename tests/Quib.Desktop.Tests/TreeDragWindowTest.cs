using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Quibber.Character;

namespace Quib.Desktop.Tests;

public sealed class TreeDragWindowTest
{
    [InProcessWindowFact]
    public void Level1_AMouseDragSwingsTheCameraTowardATreeCrown_TheCameraComesInBeforeIt_AndTheCharacterStaysInView()
    {
        string png = SceneWindow.ScreenshotPath("TreeDrag");
        using var window = new SceneWindow("Level-1");
        Host host = window.Host;
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        host.StepFrames(20, 0.02f);
        Vector3 start = controller.Transform.Position;
        Renderer crown = host.Renderers.Where(r => r.GameObject.Name == "Crown").MinBy(r => Vector3.Distance(r.Transform.Position, start))!;
        Renderer[] tree = crown.Transform.Parent!.GameObject.GetComponentsInChildren<Renderer>();
        // About the camera's distance from the tree, diagonally: a drag to the right swings the camera through the crown.
        controller.GetComponent<Rigidbody>()!.Position = crown.Transform.Parent.Position + new Vector3(6.2f, 1.2f, 6.2f);
        host.StepFrames(30, 0.02f);

        var at = new Vector2(320, 150);
        window.Input.SetMouse(at, true);
        host.Step(0.02f);
        for (int i = 1; i <= 60; i++)
        {
            window.Input.SetMouse(at + new Vector2(i * 12.5f, 0), true);
            host.Step(0.02f);
            Vector3 camera = host.MainCamera!.Transform.Position;
            Renderer? inside = tree.FirstOrDefault(r => r.Bounds.Contains(camera));
            Assert.True(inside is null, $"drag frame {i}: the camera at {camera} is inside the tree's {inside?.GameObject.Name}");
        }
        window.Input.SetMouse(at, false);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        Assert.True(host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.GetCurrentYAngle() > 45f, "the drag did not swing the camera");
        ImageProbe image = ImageProbe.Load(png);
        Color body = window.PixelAt(image, controller.Transform.Position + new Vector3(0, 0.45f, 0));
        Assert.True(body.R > 0.45f && body.R > body.G && body.G > body.B + 0.15f, $"body pixel {body}");
    }
}
