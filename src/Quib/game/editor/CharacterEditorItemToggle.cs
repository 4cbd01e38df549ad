/*
 * Ties one catalogue item to one toggle card. Initialize sets the card up from the item and the
 * worn state, then subscribes it to the toggle, the item's purchase event and the shared reset
 * wrapper. From then on toggle changes go out through OnSelected, while a purchase hides the price
 * and a reset puts the toggle back to what is worn.
 */
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>One item's card in the editor: its picture, its price while not owned, and the toggle that selects it.</summary>
public sealed class CharacterEditorItemToggle : Behaviour
{
    public Toggle? toggle;
    public Image? previewImage;
    public GameObject? priceObject;
    public Text? priceText;

    public CharacterEditorItem? item;
    public Action<CharacterEditorItem, bool>? OnSelected;

    private Action? purchaseItem, resetEditor;
    private ActionWrapper? resetHolder;

    /// <summary>
    /// Call once per card: every call subscribes again, and OnDestroy detaches only from the last
    /// item and wrapper.
    /// </summary>
    public void Initialize(CharacterEditorItem item, ToggleGroup? toggleGroup, Action<CharacterEditorItem, bool> onSelected, ActionWrapper onResetEditor)
    {
        OnSelected = onSelected;
        this.item = item;
        toggle ??= GetComponent<Toggle>();
        if (toggle is not null)
        {
            toggle.Group = toggleGroup;
            // Worn items start on before the toggle listens, so that this raises nothing.
            toggle.SetIsOnWithoutNotify(PlayerData.IsWearingItem(item.name));
            toggle.OnValueChanged.AddListener(ValueChanged);
        }
        if (previewImage is not null) previewImage.Sprite = item.previewSprite;
        // Owned and free items show no price.
        bool priced = !item.isOwned && item.cost > 0;
        priceObject?.SetActive(priced);
        if (priceText is not null) priceText.Value = item.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        purchaseItem = PurchaseItem;
        item.OnPurchase += purchaseItem;
        resetEditor = ResetEditor;
        resetHolder = onResetEditor;
        onResetEditor.Add(resetEditor);
    }

    /// <summary>
    /// The item and the wrapper hold delegates to this card, so without this they would go on
    /// calling it after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (item is not null && purchaseItem is not null) item.OnPurchase -= purchaseItem;
        if (resetHolder is not null && resetEditor is not null) resetHolder.Remove(resetEditor);
    }

    public void ValueChanged(bool selected)
    {
        if (item is null) return;
        // Only switching on is logged; both directions reach OnSelected.
        if (selected)
            TA.InteractionUIClick(this, "avatar_editor_item", "select", "button", null,
                new { name = item.name, price = item.cost, is_owned = item.isOwned, type = item.GetType().Name });
        OnSelected?.Invoke(item, selected);
    }

    public void PurchaseItem() => priceObject?.SetActive(false);

    public void ResetEditor()
    {
        // Sets IsOn rather than using SetIsOnWithoutNotify, so that a change can reach
        // ValueChanged and the selection.
        if (toggle is not null && item is not null) toggle.IsOn = PlayerData.IsWearingItem(item.name);
    }
}
