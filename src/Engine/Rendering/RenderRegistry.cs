namespace Engine.Rendering;

/// <summary>The enabled cameras, lights and renderers of one host, in the order they were enabled.</summary>
internal sealed class RenderRegistry
{
    public const string MainCameraTag = "MainCamera";

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();

    public static RenderRegistry Of(Host host) => host.RenderRegistry;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].GameObject.CompareTag(MainCameraTag)) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
