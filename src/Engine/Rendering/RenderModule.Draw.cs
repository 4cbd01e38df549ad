using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        Camera? cam = Host.MainCamera;
        Raylib.ClearBackground(GpuResources.ToRaylib(cam?.BackgroundColor ?? EmptyBackground));
        DrawnRenderers = 0;
        gpu!.DrawCalls = 0;
        gpu.Triangles = 0;
        gpu.SurfaceStages = SurfaceStages;
        if (cam is not null) Draw3DPass(cam);
        else ClearVisibility();
        MeshDrawCalls = gpu.DrawCalls;
        MeshTriangles = gpu.Triangles;
        for (int i = 0; i < overlays.Count; i++) Guard(overlays[i].Draw);
        if (screenshotPath is not null) Capture(screenshotPath);
        screenshotPath = null;
        Raylib.EndDrawing();
        gpu!.ReleaseDestroyed();
    }

    private void Draw3DPass(Camera cam)
    {
        Begin3D(cam);
        Light? light = RenderRegistry.Of(Host).MainLight;
        Vector3 lightColor = Vector3.Zero, lightDir = -Vector3.UnitY;
        if (light is not null)
        {
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            lightDir = light.Direction;
        }
        gpu!.Time = Host.Time.Time;
        gpu.SetLight(Mirror.Point(lightDir), lightColor, new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B));
        cam.GetFrustumPlanes(planes);
        context!.Begin(cam, MeshDetailLevels);
        DrawRenderers(cam);
        if (DebugDraw)
            for (int i = 0; i < debugDraws.Count; i++) Guard(debugDraws[i]);
        Raylib.EndMode3D();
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
            if (r.IsSeeThrough) seeThrough.Add((Vector3.DistanceSquared(eye, b.Center), r));
            else if (r is MeshRenderer mr) { if (mr.Mesh is { } mesh) batches.Add(context!.Detailed(mesh, b), mr.SharedMaterial, mr.ColorOnly, mr.RaylibMatrix); }
            else Render(r);
        }
        batches.Draw(gpu!, Instancing);
        if (seeThrough.Count == 0) return;
        SortFarthestFirst(seeThrough);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThrough.Count; i++) Render(seeThrough[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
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
            while (j >= 0 && items[j].Distance < item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void ClearVisibility()
    {
        List<Renderer> renderers = RenderRegistry.Of(Host).Renderers;
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
    }

    /// <summary>Loads the camera's view and projection into rlgl (what BeginMode3D does for raylib's own camera).</summary>
    private static unsafe void Begin3D(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = cam.ProjectionMatrix;
        // raylib world = S · our world, so its view is S · ours (row-vector form); rlgl takes column-major floats,
        // which is exactly the memory order of a row-vector System.Numerics matrix.
        Matrix4x4 view = Mirror.S * cam.WorldToCameraMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    private static void Capture(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The 2D batch is still pending until EndDrawing; flush it so that the overlays are in the picture.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot could not be written to {Quote.Value(path)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
