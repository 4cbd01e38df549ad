using System.Numerics;
using Engine;
using Engine.Rendering;

namespace _Quib.Scripts;

/// <summary>Scrolls the main texture of its renderer's own material along v at <see cref="speed"/> per second.</summary>
public sealed class ScrollingTexture : Behaviour
{
    public float speed;
    public Renderer? renderer;

    protected override void Start() => renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (renderer is null) return;
        Material m = renderer.Material;
        m.SetTextureOffset("_MainTex", m.GetTextureOffset("_MainTex") + new Vector2(0, speed * Host.Time.DeltaTime));
    }
}
