/*
 * Builds one toggle card per catalogue item and keeps the items selected through them, from which
 * the price is worked out. Start creates the selection and the reset wrapper before it makes the
 * cards that use them. Each card reports changes to SelectItem, which previews the item, wears it
 * if owned and refreshes the purchase button. ReturnToOwnedItems redresses the avatar from the
 * save and has the cards reset themselves.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace _Quib.Scripts;

/// <summary>The lobby's character editor: toggle lists of colours, hats and faces from the catalogue, a preview avatar
/// that shows every selected item and turns when dragged, the total of the unowned selection and its purchase.</summary>
public sealed class CharacterEditorFlowManager : Behaviour
{
    public CharacterVisualApply? visualApply;
    public List<GameObject> editorIndicators = new();
    public EventTrigger? dragEventTrigger;
    public Transform? rotatingAvatar;
    public float rotationMultiplier = 0.5f;
    public GameObject? editorPanel;
    public CharacterEditorItemToggle? itemToggleTemplate;
    public ToggleGroup? hatsGroup;
    public ToggleGroup? facesGroup;
    public ToggleGroup? colorsGroup;
    public Text? totalPriceText;
    public Button? purchaseButton;
    public Button? closeEditorButton;

    public int currentPrice;
    public List<CharacterEditorItem> selectedItems = new();
    public ActionWrapper resetEditorActionWrapper = new();

    private Vector2? lastDrag;

    /// <summary>
    /// Without a configuration the editor counts as on; ConfigSet is tested first because T.Config
    /// would throw.
    /// </summary>
    private static bool EditorOn => !T.ConfigSet || T.Config.avatar_editor_on_fixed;

    protected override void Start()
    {
        purchaseButton?.GameObject.SetActive(false);
        bool on = EditorOn;
        foreach (GameObject indicator in editorIndicators) indicator.SetActive(on);
        // Must come before the cards are made: each joins the wrapper it is given, so a later swap
        // would leave it out of resets.
        resetEditorActionWrapper = new ActionWrapper();
        selectedItems = new List<CharacterEditorItem>();
        purchaseButton?.OnClick.AddListener(Purchase);
        closeEditorButton?.OnClick.AddListener(ReturnToOwnedItems);
        if (GameData.instance is { } data && itemToggleTemplate is not null)
        {
            AddToggles(data.colorItems, colorsGroup);
            AddToggles(data.hatItems, hatsGroup);
            AddToggles(data.faceItems, facesGroup);
        }
        if (dragEventTrigger is not null)
        {
            dragEventTrigger.BeginDrag.AddListener(d => lastDrag = d.Position);
            dragEventTrigger.Drag.AddListener(OnDragAvatar);
            dragEventTrigger.EndDrag.AddListener(_ => lastDrag = null);
        }
    }

    private void AddToggles<T>(List<T> items, ToggleGroup? group) where T : CharacterEditorItem
    {
        foreach (T item in items)
        {
            CharacterEditorItemToggle toggle = GameObject.Instantiate(itemToggleTemplate!, group?.Transform);
            toggle.GameObject.SetActive(true);
            toggle.Initialize(item, group, SelectItem, resetEditorActionWrapper);
        }
    }

    /// <summary>Opens the editor panel, when the editor is switched on.</summary>
    public void TurnAvatarEditorOn()
    {
        if (EditorOn) editorPanel?.SetActive(true);
    }

    /// <summary>Hides the editor panel.</summary>
    public void TurnAvatarEditorOff() => editorPanel?.SetActive(false);

    /// <summary>Closes the editor: the avatar and every toggle go back to the worn items.</summary>
    public void ReturnToOwnedItems()
    {
        visualApply?.SetItemsFromSave();
        resetEditorActionWrapper.Invoke();
    }

    /// <summary>
    /// Worn items start switched on without a call here, so they are not in the selection at first.
    /// Switching an item off drops its cost but leaves the avatar as it is.
    /// </summary>
    public void SelectItem(CharacterEditorItem item, bool isOn)
    {
        if (isOn)
        {
            // A repeated report must not add the item, and so its cost, twice.
            if (selectedItems.Contains(item)) return;
            selectedItems.Add(item);
            visualApply?.ApplyItem(item);
            if (item.isOwned) item.Wear();
        }
        else selectedItems.Remove(item);
        SetPurchaseButton();
    }

    /// <summary>
    /// Unowned items at 30 and 20 beside an owned one at 70 total 50; with 40 coins the button
    /// shows but is not interactable. A total of zero hides it.
    /// </summary>
    public void SetPurchaseButton()
    {
        currentPrice = 0;
        foreach (CharacterEditorItem item in selectedItems)
            if (!item.isOwned) currentPrice += item.cost;
        if (purchaseButton is not null)
        {
            purchaseButton.GameObject.SetActive(currentPrice > 0);
            purchaseButton.Interactable = PlayerData.GetCoins() >= currentPrice;
        }
        if (totalPriceText is not null) totalPriceText.Value = currentPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys every unowned selected item, in selection order. The button is interactable only when the
    /// balance covers the total.</summary>
    public void Purchase()
    {
        // Loops over a copy, since a change to the selection during a purchase would break the
        // enumeration.
        foreach (CharacterEditorItem item in selectedItems.ToArray())
            if (!item.isOwned) item.Purchase();
        SetPurchaseButton();
    }

    /// <summary>
    /// Only horizontal movement counts: from x 100 to 140 at multiplier 0.5 turns the avatar by 20.
    /// </summary>
    public void OnDragAvatar(PointerEventData data)
    {
        // With no recorded position, the event's own delta gives the previous one.
        Vector2 last = lastDrag ?? data.Position - data.Delta;
        lastDrag = data.Position;
        rotatingAvatar?.Rotate(Vector3.UnitY, rotationMultiplier * (data.Position.X - last.X), Space.Self);
    }
}
