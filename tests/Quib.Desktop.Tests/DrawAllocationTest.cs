/*
 * Checks that a warmed-up render loop allocates no managed memory on the calling thread, and
 * defines the attribute that skips the test unless an existing display is found. The test opens
 * the window before building the host, adds a debug box and an overlay to the demo scene, and
 * reads the thread's allocation counter on both sides of 60 frames. The host is disposed on
 * leaving the try block, before the finally block closes the window.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop.Tests;

/// <summary>Needs a display of its own (e.g. under xvfb-run): the window opens in this process.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (DesktopProcess.Display is not DisplayKind.Existing)
            Skip = "No X display ($DISPLAY unset): the in-process window test runs only under xvfb-run or a desktop session";
    }
}

public sealed class DrawAllocationTest
{
    [InProcessWindowFact]
    public void DrawnFrames_InSteadyState_AllocateNothing()
    {
        GameWindow.Open(320, 180, "Quib test");
        try
        {
            using var host = new Host();
            RenderModule render = host.AddModule(new RenderModule { DebugDraw = true });
            host.Scenes.Register(DemoScene.Name, DemoScene.Build);
            host.LoadFirstScene(DemoScene.Name);
            render.AddDebugDraw(() => Draw3D.WireBox(new Vector3(0, 1, 0), Vector3.One, Quaternion.Identity, Color.Red));
            render.AddOverlay(0, () =>
            {
                Draw2D.Rect(new Rect(4, 4, 60, 14), Color.Black.WithAlpha(0.5f));
                Draw2D.Text(null, "Quib", new Vector2(6, 6), 10, Color.White);
            });
            // First-use allocations fall in these frames, before the counter is first read.
            host.StepFrames(30);

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(60);
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

            Assert.Equal(0, perFrame);
            Assert.True(render.DrawnRenderers >= 6, $"{render.DrawnRenderers} renderers drawn");
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
