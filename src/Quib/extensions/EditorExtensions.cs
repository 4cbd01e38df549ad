namespace Tarvox.Tarvlib;

/// <summary>Editor-only file helpers; in the app they do nothing.</summary>
public static class EditorExtensions
{
    public static void ExportToJson(this object obj, bool flag, string? fileName = null) { }

    public static bool LoadFromJsonFile(this object dataAsset) => false;

    public static T? LoadFromJsonFile<T>() where T : class => null;
}
