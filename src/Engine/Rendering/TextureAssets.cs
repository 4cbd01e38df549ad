using System.Runtime.CompilerServices;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>Lets a host's <see cref="Resources"/> load <see cref="Texture2D"/>s from picture files by resource path
/// (e.g. "textures/face" for assets/textures/face.png).</summary>
internal static class TextureAssets
{
    private static readonly ConditionalWeakTable<Resources, object> registered = new();
    private static readonly string[] extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public static void Register(Host host)
    {
        Resources resources = host.Resources;
        lock (registered)
        {
            if (registered.TryGetValue(resources, out _)) return;
            registered.Add(resources, resources);
        }
        resources.RegisterLoader("", extensions, (file, path) => Texture2D.Load(file));
    }
}
