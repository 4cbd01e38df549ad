/*
 * Checks how cameras are chosen as the main one, how world points map to screen pixels and back,
 * and which boxes count as visible. The test class creates a host for each test, and NewCamera
 * adds cameras that this host then finds without being handed them. Screen coordinates start at
 * the bottom left, and the third component of a screen point is the depth in front of the camera.
 * Unless a test changes the input, the expected numbers assume a screen of 1280 by 720.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    private Camera NewCamera(string name = "cam", string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void MainCamera_PrefersFirstEnabledTagged_ElseFirstEnabled_ElseNull()
    {
        Assert.Null(host.MainCamera);
        // The untagged camera is created first, so plain creation order would pick it and the tag
        // has to win. The cameras are then taken out in three ways: component disabled, object
        // deactivated, object destroyed.
        Camera plain = NewCamera("plain");
        Camera tagged = NewCamera("tagged", "MainCamera");
        Camera tagged2 = NewCamera("tagged2", "MainCamera");
        Assert.Same(tagged, host.MainCamera);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(tagged2, host.MainCamera);
        tagged2.GameObject.SetActive(false);
        Assert.Same(plain, host.MainCamera);
        // Destroyed immediately because no step runs before the next check.
        EngineObject.DestroyImmediate(plain.GameObject);
        Assert.Null(host.MainCamera);
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]      // straight ahead: the screen centre
    [InlineData(1f, 0f, 640f + 1, 360f)]  // to the right: right of centre (only the sign is checked)
    [InlineData(0f, 1f, 640f, 360f + 1)]  // above: higher on screen (origin bottom-left)
    public void WorldToScreenPoint_MapsDirectionsOntoTheScreen(float x, float y, float expectX, float expectY)
    {
        Camera cam = NewCamera();
        cam.Transform.Position = new Vector3(10, 2, 5);
        // The target's z of 15 less the camera's 5 gives the depth of 10 expected below.
        Vector3 p = cam.WorldToScreenPoint(new Vector3(10 + x, 2 + y, 15));
        Assert.Equal(10f, p.Z, 4);
        // Rounding to three decimals comes before taking the sign, since noise such as 0.00001 at
        // the centre would otherwise count as right of it.
        Assert.Equal(MathF.Sign(expectX - 640), MathF.Sign(MathF.Round(p.X - 640, 3)));
        Assert.Equal(MathF.Sign(expectY - 360), MathF.Sign(MathF.Round(p.Y - 360, 3)));
    }

    [Fact]
    public void WorldToScreenPoint_PutsTheFrustumEdgeOnTheScreenEdge()
    {
        Camera cam = NewCamera();
        cam.FieldOfView = 90;
        // At 90 degrees the top edge at distance d is d above the axis; the side edge d × aspect to the right.
        Vector3 top = cam.WorldToScreenPoint(new Vector3(0, 4, 4));
        // With the aspect of 1280 / 720 the side edge at depth 4 lies about 7.11 to the right.
        Vector3 right = cam.WorldToScreenPoint(new Vector3(4 * 1280f / 720f, 0, 4));
        Assert.Equal(720f, top.Y, 2);
        Assert.Equal(1280f, right.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(640f, 360f)]
    [InlineData(1279f, 100f)]
    [InlineData(200f, 719f)]
    public void ScreenPointToRay_PassesBackThroughTheScreenPoint_ForATurnedCamera(float sx, float sy)
    {
        Camera cam = NewCamera();
        cam.Transform.Position = new Vector3(1, 3, -7);
        cam.Transform.Rotation = QuaternionX.Euler(20, -35, 10);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, not at the camera position, so its origin has exactly
        // the near distance as depth.
        Assert.Equal(cam.NearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 3);
        // A point 25 units along the ray must project to the pixel it came from. The rotation
        // about all three axes would expose a wrong order or sign in either direction of the
        // mapping.
        Vector3 back = cam.WorldToScreenPoint(ray.GetPoint(25));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void ScreenSize_FollowsTheInput()
    {
        Camera cam = NewCamera();
        var input = (ScriptedInput)host.Input.Source!;
        input.State.ScreenWidth = 400;
        input.State.ScreenHeight = 200;
        host.Step(0.02f);
        // 400 / 200 gives the aspect of 2, and a point straight ahead lands at half of each side,
        // (200, 100).
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(new Vector2(200, 100), new Vector2(cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).Y));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, -0.3f, false)]  // wholly nearer than the near plane
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    [InlineData(30f, 0f, 10f, false)]   // far off to the side
    [InlineData(6.5f, 0f, 10f, true)]   // straddles the right edge
    public void IsInFrustum_TestsBoxesAgainstAllSixPlanes(float x, float y, float z, bool expected)
    {
        Camera cam = NewCamera();
        // The box is one unit on each side and so reaches 0.5 from its centre. At z = -0.3 it
        // spans -0.8 to 0.2, crossing the camera's own plane but still ending before the near
        // plane.
        Assert.Equal(expected, cam.IsInFrustum(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }
}
