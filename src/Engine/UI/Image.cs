using System.Numerics;

namespace Engine.UI;

/// <summary>A picture on a canvas: a sprite (or a plain rectangle without one) tinted by the colour.
/// <see cref="OverrideSprite"/> shows instead of the sprite while set. A filled image shows only
/// <see cref="FillAmount"/> of itself (from the left, the bottom, or clockwise from the top). Main thread.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite, overrideSprite;

    /// <summary>The picture (null: a plain rectangle of the colour). Its native size is the image's preferred size in
    /// layout.</summary>
    public Sprite? Sprite { get => sprite; set => UI.RectTransform.SetLayoutInput(this, ref sprite, value); }

    /// <summary>Shown instead of <see cref="Sprite"/> while not null.</summary>
    public Sprite? OverrideSprite { get => overrideSprite; set => UI.RectTransform.SetLayoutInput(this, ref overrideSprite, value); }

    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Whole or filled (default <see cref="ImageType.Simple"/>, the whole sprite).</summary>
    public ImageType Type { get; set; }

    /// <summary>How a filled image cuts its sprite (default <see cref="FillMethod.Horizontal"/>); read only when
    /// <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Fill from the opposite side (right, top, or anticlockwise); default false.</summary>
    public bool FillReverse { get; set; }

    private float fillAmount = 1f;

    /// <summary>Shown fraction of a filled image, clamped to [0, 1] (default 1).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = MathX.Clamp01(value); }

    /// <summary>Draws the sprite at its own aspect ratio, as large as fits and centred in the rectangle (default false:
    /// stretched over it).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The active sprite's native size in pixels, used as canvas units (zero without a sprite).</summary>
    public override Vector2 PreferredSize => ActiveSprite?.Size ?? Vector2.Zero;

    /// <inheritdoc/>
    protected internal override void Paint(IUIPainter painter, in UIPaintContext ctx)
    {
        Rect r = ctx.ScreenRect(RectTransform);
        if (r.Width <= 0 || r.Height <= 0) return;
        Sprite? s = ActiveSprite;
        if (PreserveAspect && s is { Size: { X: > 0, Y: > 0 } sz})
        {
            float k = MathF.Min(r.Width / sz.X, r.Height / sz.Y);
            var fit = new Vector2(sz.X * k, sz.Y * k);
            r = new Rect(r.X + (r.Width - fit.X) / 2f, r.Y + (r.Height - fit.Y) / 2f, fit.X, fit.Y);
        }
        float fill = Type == ImageType.Filled ? fillAmount : 1f;
        if (fill <= 0f) return;
        painter.DrawSprite(s, r, ctx.Tint(Color, this), new SpriteFill(Type == ImageType.Filled ? FillMethod : null, fill, FillReverse));
    }
}
