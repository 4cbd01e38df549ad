using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1000 x 800 screen, canvases and a scripted mouse.</summary>
internal sealed class UITestScene : IDisposable
{
    public readonly Host Host;
    public readonly ScriptedInput Input = new();

    public UITestScene()
    {
        Input.State.ScreenWidth = 1000;
        Input.State.ScreenHeight = 800;
        Host = new Host(new HostOptions { Input = Input });
    }

    public UIModule UI => UIModule.Of(Host);

    public Canvas Canvas(string name, int order = 0, bool raycaster = true)
    {
        Canvas c = UIObject.Create<Canvas>(name);
        c.SortingOrder = order;
        if (raycaster) c.GameObject.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A graphic of the given type at a screen-pixel box (anchored bottom-left of its parent).</summary>
    public T Box<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component, new()
    {
        RectTransform rt = UIObject.Create(name, parent);
        rt.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return rt.GameObject.AddComponent<T>();
    }

    public void Frame() => Host.Step(1f / 60f);

    public void Mouse(float x, float y, bool down)
    {
        Input.SetMouse(new Vector2(x, y), down);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
