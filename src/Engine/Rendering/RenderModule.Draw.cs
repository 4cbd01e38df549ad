/*
 * Draws one frame on the backend that OnFrameEnd has made ready: the 3D pass when there is a main
 * camera, then the overlays, then any screenshot. Draw3DPass fills the frustum planes and starts
 * the context before DrawRenderers uses them to cull each renderer and send it to the batches, the
 * see-through list or straight to its Render. Exceptions from Render calls, overlays and debug
 * draws are logged, and the frame goes on.
 */
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private void DrawFrame()
    {
        Camera? cam = Host.MainCamera;
        backend!.BeginFrame(cam?.BackgroundColor ?? EmptyBackground);
        DrawnRenderers = 0;
        backend!.DrawCalls = 0;
        backend.Triangles = 0;
        backend.SurfaceStages = SurfaceStages;
        if (cam is not null) Draw3DPass(cam);
        else ClearVisibility();
        // Read before the overlays run, so that the counts hold the 3D pass alone.
        MeshDrawCalls = backend.DrawCalls;
        MeshTriangles = backend.Triangles;
        for (int i = 0; i < overlays.Count; i++) Guard(overlays[i].Draw);
        string? screenshot = screenshotPath;
        // Cleared before EndFrame, so one request saves one frame and a failed save is not tried
        // again.
        screenshotPath = null;
        backend.EndFrame(screenshot);
    }

    private void Draw3DPass(Camera cam)
    {
        backend!.Begin3D(cam);
        Light? light = RenderRegistry.Of(Host).MainLight;
        // Without a light the colour stays zero, which leaves only the ambient light.
        Vector3 lightColor = Vector3.Zero, lightDir = -Vector3.UnitY;
        if (light is not null)
        {
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            lightDir = light.Direction;
        }
        backend.Time = Host.Time.Time;
        backend.SetLight(Mirror.Point(lightDir), lightColor, new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B));
        cam.GetFrustumPlanes(planes);
        context!.Begin(cam, MeshDetailLevels);
        DrawRenderers(cam);
        if (DebugDraw)
            for (int i = 0; i < debugDraws.Count; i++) Guard(debugDraws[i]);
        backend.End3D();
    }

    // Opaque mesh renderers are grouped by mesh and material and drawn after the walk, other opaque renderers at once
    // (their shapes wait in raylib's batch until the next flush anyway); see-through ones are collected and drawn
    // last, farthest first, without writing depth, so that they blend over everything behind them.
    private void DrawRenderers(Camera cam)
    {
        List<Renderer> renderers = RenderRegistry.Of(Host).Renderers;
        Scene active = Host.Scenes.ActiveScene, persistent = Host.Scenes.PersistentScene;
        Vector3 eye = cam.Transform.Position;
        seeThrough.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            Scene s = r.GameObject.Scene;
            Bounds b = r.Bounds;
            if ((s != active && s != persistent) || !Camera.BoxInPlanes(planes, b))
            {
                r.IsVisible = false;
                continue;
            }
            r.IsVisible = true;
            DrawnRenderers++;
            // Squared distances sort the same without a root: 3 and 4 become 9 and 16. Testing for
            // see-through first keeps such meshes out of the batches, which are drawn before the
            // sorted list.
            if (r.IsSeeThrough) seeThrough.Add((Vector3.DistanceSquared(eye, b.Center), r));
            else if (r is MeshRenderer mr) { if (mr.Mesh is { } mesh) batches.Add(context!.Detailed(mesh, b), mr.SharedMaterial, mr.ColorOnly, mr.RaylibMatrix); }
            else Render(r);
        }
        // Opaque depth must be in place first, so that it hides see-through surfaces behind it.
        batches.Draw(backend!, Instancing);
        if (seeThrough.Count == 0) return;
        SortFarthestFirst(seeThrough);
        backend!.BeginSeeThrough();
        for (int i = 0; i < seeThrough.Count; i++) Render(seeThrough[i].Renderer);
        backend.EndSeeThrough();
        seeThrough.Clear();
    }

    private void Render(Renderer r)
    {
        try { r.Render(context!); }
        catch (Exception e) { Log.Exception(e); }
    }

    // Insertion sort: few see-through renderers per frame, and List.Sort would allocate a comparison delegate.
    private static void SortFarthestFirst(List<(float Distance, Renderer Renderer)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            // Distances 4, 9, 1 become 9, 4, 1. The strict comparison keeps equal ones in the
            // order they were collected.
            while (j >= 0 && items[j].Distance < item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Without a camera no renderer is drawn, so IsVisible must not keep its value from an earlier
    /// frame.
    /// </summary>
    private void ClearVisibility()
    {
        List<Renderer> renderers = RenderRegistry.Of(Host).Renderers;
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
    }
}
