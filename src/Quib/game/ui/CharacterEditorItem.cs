using Engine;
using Engine.Rendering;
using Engine.UI;

namespace _Quib.Scripts;

/// <summary>An avatar item of the catalogue: its name (unique across all kinds), its price in coins (multiplied at
/// start by the configured price multiplier) and whether the player owns it.</summary>
public abstract class CharacterEditorItem
{
    public string name = "";
    public int cost;
    public Sprite? previewSprite;
    public bool isOwned;

    /// <summary>Raised when the item is bought.</summary>
    public event Action? OnPurchase;

    /// <summary>Buys the item: marks it owned, tells the toggles and pays for it. The kinds store themselves as worn
    /// before this.</summary>
    public virtual void Purchase()
    {
        isOwned = true;
        OnPurchase?.Invoke();
        PlayerData.SpendCoins(cost, "avatar_item", name);
    }

    /// <summary>Stores the item as the worn item of its kind.</summary>
    public abstract void Wear();
}

/// <summary>A body colour.</summary>
public sealed class CharacterEditorColorItem : CharacterEditorItem
{
    public Color color = Color.White;

    public override void Wear() => PlayerData.StoreAvatarColor(name);

    public override void Purchase()
    {
        PlayerData.PurchaseItem(name);
        Wear();
        base.Purchase();
    }
}

/// <summary>A hat, made from its template under the avatar's hat anchor.</summary>
public sealed class CharacterEditorHatItem : CharacterEditorItem
{
    public GameObject? hat;

    public override void Wear() => PlayerData.StoreAvatarHat(name);

    public override void Purchase()
    {
        PlayerData.PurchaseItem(name);
        Wear();
        base.Purchase();
    }
}

/// <summary>A face: the texture of the avatar's body material.</summary>
public sealed class CharacterEditorFaceItem : CharacterEditorItem
{
    public Texture2D? texture;

    public override void Wear() => PlayerData.StoreAvatarFace(name);

    public override void Purchase()
    {
        PlayerData.PurchaseItem(name);
        Wear();
        base.Purchase();
    }
}
