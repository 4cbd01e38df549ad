/*
 * Builds a template in two passes, objects and components first and their field values second,
 * with activation deferred around both so that no component wakes half set.
 */
namespace Engine.Content;

/// <summary>Reads a template file: one object (the root) with its components and children.</summary>
internal static class TemplateReader
{
    public static GameObject Read(Host host, Resources resources, string file, string path)
    {
        using IDisposable _ = resources.EnterTemplate(path, file);
        var content = new ContentFile(file, resources);
        var reader = new ObjectReader(content, null, host);
        using (host.Lifecycle.DeferActivation())
        {
            try
            {
                GameObject root = reader.Read(ContentFile.Parse(file), null);
                reader.ApplyFields();
                return root;
            }
            catch
            {
                // Destruction happens inside the deferral, before the error goes on, so a
                // half-built template never wakes.
                foreach (GameObject go in reader.Created) EngineObject.DestroyImmediate(go);
                throw;
            }
        }
    }
}
