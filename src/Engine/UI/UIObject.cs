namespace Engine.UI;

/// <summary>Creates UI objects: a scene object on the "UI" layer with a <see cref="RectTransform"/>. Main
/// thread.</summary>
public static class UIObject
{
    /// <summary>A new UI object under <paramref name="parent"/> (a root when null): anchored at the parent's centre,
    /// at its anchor point, 100 x 100.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer("UI") is var l and >= 0 ? l : 5 };
        if (parent is not null) go.Transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        return rt;
    }

    /// <summary>A new UI object with a component of type <typeparamref name="T"/>.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new()
        => Create(name, parent).GameObject.AddComponent<T>();

    /// <summary>The object's rectangle, added when missing.</summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The rectangle of the component's object, added when missing.</summary>
    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
