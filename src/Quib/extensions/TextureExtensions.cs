using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tarvox.Tarvlib;

public static class TextureExtensions
{
    /// <summary>
    /// A sprite over the whole texture with its pivot at the centre. <paramref name="extrude"/>,
    /// <paramref name="meshType"/> and <paramref name="generatePhysicsShape"/> shape sprite meshes, which UI images
    /// here do not use.
    /// </summary>
    /// <exception cref="ArgumentException">The texture is null or destroyed.</exception>
    public static Sprite CreateSprite(this Texture2D? texture, float pixelsPerUnit = 100f, uint extrude = 2,
        SpriteMeshType meshType = SpriteMeshType.Tight, bool generatePhysicsShape = false)
    {
        _ = (extrude, meshType, generatePhysicsShape);
        if (!texture.Alive()) throw new ArgumentException("Can't create Sprite from a NULL texture!");
        return Sprite.FromTexture(texture, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit, new Vector2(0.5f, 0.5f));
    }
}
