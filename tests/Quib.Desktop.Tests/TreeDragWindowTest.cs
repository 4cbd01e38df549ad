/*
 * Checks in Level-1 how the third-person camera behaves when mouse drags or scenery push it to
 * awkward places: beside a tree, tilted down over coins, and tilted up near the ground. Each test
 * opens a SceneWindow, lets the scene settle for 20 frames, then alternates between setting input
 * and stepping the host, since input only takes effect in a step. Camera rules are asserted inside
 * the frame loops, because a brief slip would be gone by the end. The two tests that also look at
 * pixels request a screenshot, step once more to have it drawn, and only then load it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Ketrim;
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
        // The crown nearest to the settled character; with no "Crown" in the scene MinBy gives
        // null and the next line throws.
        Renderer crown = host.Renderers.Where(r => r.GameObject.Name == "Crown").MinBy(r => Vector3.Distance(r.Transform.Position, start))!;
        // Takes the renderers under the crown's parent, so the check in the loop covers the whole
        // tree and not the crown alone.
        Renderer[] tree = crown.Transform.Parent!.GameObject.GetComponentsInChildren<Renderer>();
        // About the camera's distance from the tree, diagonally: a drag to the right swings the camera through the crown.
        controller.GetComponent<Rigidbody>()!.Position = crown.Transform.Parent.Position + new Vector3(6.2f, 1.2f, 6.2f);
        // 0.6 s for the body to settle and the camera to follow after the jump to its new place,
        // before the drag begins.
        host.StepFrames(30, 0.02f);

        var at = new Vector2(320, 150);
        // The press gets a step of its own at the starting point, so the first 12.5 px already
        // count as movement with the button held.
        window.Input.SetMouse(at, true);
        host.Step(0.02f);
        for (int i = 1; i <= 60; i++)
        {
            // Offsets are taken from the fixed start, not added up: turn 60 ends 750 px to the
            // right, at x = 1070, well past the 640 px window.
            window.Input.SetMouse(at + new Vector2(i * 12.5f, 0), true);
            host.Step(0.02f);
            Vector3 camera = host.MainCamera!.Transform.Position;
            // Tests the renderers' bounding boxes, which is stricter than their visible shape: a
            // camera in an empty corner of a box fails too.
            Renderer? inside = tree.FirstOrDefault(r => r.Bounds.Contains(camera));
            Assert.True(inside is null, $"drag frame {i}: the camera at {camera} is inside the tree's {inside?.GameObject.Name}");
        }
        window.Input.SetMouse(at, false);
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        // Keeps the loop above from passing for nothing: a camera that never turned would not have
        // entered the tree either.
        Assert.True(host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!.GetCurrentYAngle() > 45f, "the drag did not swing the camera");
        ImageProbe image = ImageProbe.Load(png);
        Color body = window.PixelAt(image, controller.Transform.Position + new Vector3(0, 0.45f, 0));
        Assert.True(body.R > 0.45f && body.R > body.G && body.G > body.B + 0.15f, $"body pixel {body}");
    }

    // Vertical mouse drags of dy pixels each, as a player tilts the camera (rows run from the bottom; 150 px tilt it ~10 degrees).
    private static void DragVertically(SceneWindow window, int drags, float dy)
    {
        // One drag takes 38 frames: 1 for the press, 8 moves of 4 frames each, and 5 after the
        // release.
        for (int d = 0; d < drags; d++)
        {
            // The start row leaves room for the drag inside the 360 px height: 150 px up runs from
            // 100 to 250, 150 px down from 260 to 110.
            var at = new Vector2(450, dy > 0 ? 100 : 260);
            window.Input.SetMouse(at, true);
            window.Host.Step(0.02f);
            for (int s = 1; s <= 8; s++)
            {
                window.Input.SetMouse(at + new Vector2(0, dy * s / 8), true);
                window.Host.StepFrames(4, 0.02f);
            }
            // Released where the last move ended, so letting go adds no movement; the next drag
            // presses at the start row again.
            window.Input.SetMouse(at + new Vector2(0, dy), false);
            window.Host.StepFrames(5, 0.02f);
        }
    }

    /// <summary>
    /// A plain Fact with a headless window: it reads only the rig's angle and the raycaster's
    /// distance, no pixels, so it needs no display.
    /// </summary>
    [Fact]
    public void Level1_CameraTiltedDown_RunningAlongTheFirstIslandsCoins_TheCameraKeepsItsDistance()
    {
        using var window = new SceneWindow("Level-1", headless: true);
        Host host = window.Host;
        var rig = host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!;
        var pullIn = host.Scenes.FindFirst<CameraDistanceRaycaster>()!;
        host.StepFrames(20, 0.02f);
        // A downward drag raises the pitch angle, an upward one lowers it, hence the negative
        // limit expected in the upward test.
        DragVertically(window, 2, -150f);
        Assert.True(rig.GetCurrentXAngle() > 30f, $"the drags left the pitch at {rig.GetCurrentXAngle()}");

        // Straight ahead between the crates, over the coin row, to just before the island's far edge: every coin taken
        // sparkles at the character, which is no scenery to come in for.
        window.Set(Key.W, true);
        for (int frame = 0; frame < 170; frame++)
        {
            host.Step(0.02f);
            Assert.True(pullIn.CurrentDistance > 8.9f, $"frame {frame}: the camera came in to {pullIn.CurrentDistance}");
        }
    }

    [InProcessWindowFact]
    public void Level1_HardUpwardDrags_TheCameraStaysAboveTheIsland_WithTheCharacterInView()
    {
        string png = SceneWindow.ScreenshotPath("UpwardDrags");
        using var window = new SceneWindow("Level-1");
        Host host = window.Host;
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        var rig = host.Scenes.FindFirst<QuibberThirdPersonCameraController>()!;
        host.StepFrames(20, 0.02f);
        // Measured once before the run, so every later frame is held against the same height: with
        // the character at Y = 3, ground is 2 and the eye must stay above 2.5.
        float ground = controller.Transform.Position.Y - 1f;
        // Seven drags ask for about 70 degrees, meant to overrun the limit; the pitch must then
        // stop exactly on it.
        DragVertically(window, 7, 150f);
        Assert.Equal(-rig.upperVerticalLimit, rig.GetCurrentXAngle(), 3);

        window.Set(Key.W, true);
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step(0.02f);
            Camera camera = host.MainCamera!;
            Vector3 eye = camera.Transform.Position;
            Assert.True(eye.Y > ground + 0.5f, $"frame {frame}: the camera at {eye}, the island's top at {ground}");
            Assert.True(Vector3.Distance(eye, rig.Transform.Position) > 8f, $"frame {frame}: the camera came in to {eye}");
            // Z is checked as well as X and Y, since a point behind the camera can still project
            // to coordinates inside the window.
            Vector3 seen = camera.WorldToScreenPoint(controller.Transform.Position);
            Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < 640 && seen.Y > 0 && seen.Y < 360, $"frame {frame}: the character out of view at {seen}");
        }
        window.Render.SaveScreenshot(png);
        host.Step(0.02f);

        ImageProbe image = ImageProbe.Load(png);
        Color body = window.PixelAt(image, controller.Transform.Position + new Vector3(0, 0.45f, 0));
        Assert.True(body.R > 0.45f && body.R > body.G && body.G > body.B + 0.15f, $"body pixel {body}");
        // The way ahead: the island's green below the character, not only sky.
        Color way = window.PixelAt(image, controller.Transform.Position + rig.GetFacingDirection() * 4f + new Vector3(0, -1f, 0));
        // The sampled point lies 4 units ahead at the height taken as ground; a mostly blue sky or
        // the orange body would both fail here.
        Assert.True(way.G > way.R && way.G > way.B, $"ground pixel ahead {way}");
    }
}
