/*
 * Borrows a live UI object for the length of one tutorial step. SetData validates the target, then
 * Lift records the object's canvas state and raises it above the overlay, after which listeners on
 * the button or toggle lead to OnTargetUsed, which resolves the window. OnBeforeRemove undoes the
 * lift from the recorded fields, so whatever Lift changes must also be recorded for it.
 */
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The tutorial overlay: darkens the screen with an optional mask, lifts one UI object above it (its canvas sorts
/// just above the overlay layer, and so do the canvases below it), optionally points a hand at it, and resolves when
/// the player uses its button or toggle. Meanwhile clicks on the target are tracked in the area "ftue". Removal puts
/// the object's canvases back as they were.
/// </summary>
[WindowDesc(WindowHolder.Type.Big)]
public sealed class FocusButtonWindow : Window<FocusButtonWindow.Data>
{
    public record struct Data(Transform? focusObject, Button? targetButton = null, Toggle? targetToggle = null, bool showMask = true, bool withHand = false);

    public GameObject? focusParent;
    public GameObject? bg;
    public GameObject? tutorialHandTemplate;

    private Canvas? focusCanvas;
    private GraphicRaycaster? focusRaycaster;
    private Data data;
    private int cachedSortOrder;
    private bool cachedOverrideFlag;
    /// <summary>
    /// These two flags tell removal whether to restore a component that was already there or
    /// destroy one that Lift added.
    /// </summary>
    private bool targetHaveOwnCanvas;
    private bool targetHaveOwnRaycaster;
    private int sortOffset;
    private GameObject? cachedHand;
    /// <summary>
    /// The target's click tracker with the area it had before the overlay replaced it.
    /// </summary>
    private (UIInteractionOnImage Tracker, string? Area)? cachedTA;
    private readonly List<Canvas> childCanvases = new();

    /// <summary>The amount added to the lifted canvases' sorting orders.</summary>
    public int SortOffset => sortOffset;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Keeps Toggle from starting a GameScreen activity for the overlay, so the screen beneath
        // stays the reported one.
        reportAsActivity = false;
    }

    public override void SetData(Data input)
    {
        data = input;
        bg?.SetActive(input.showMask);
        // The toggle wins as the hand's parent when both targets are given, though both get
        // listeners below. The cast gives the two types a common base for the operator.
        Component? target = (Component?)input.targetToggle ?? input.targetButton;
        if (target is null || input.focusObject is null)
        {
            // A mask with nothing to press would lock the game.
            TA.Error(nameof(FocusButtonWindow), "a focus overlay needs a focus object and a target button or toggle");
            Resolve();
            return;
        }
        if (input.withHand && tutorialHandTemplate is not null)
        {
            cachedHand = GameObject.Instantiate(tutorialHandTemplate, target.Transform);
            cachedHand.SetActive(true);
        }
        Lift(input.focusObject.GameObject);
        input.targetButton?.OnClick.AddListener(OnTargetUsed);
        input.targetToggle?.OnValueChanged.AddListener(OnToggleChanged);
        // Here the button is searched first, and the toggle only when the button yields no
        // tracker.
        UIInteractionOnImage? tracker = input.targetButton?.GetComponentInChildren<UIInteractionOnImage>(true)
            ?? input.targetToggle?.GetComponentInChildren<UIInteractionOnImage>(true);
        if (tracker is not null)
        {
            cachedTA = (tracker, tracker.area);
            tracker.area = TAConstsBase.ftue;
        }
    }

    /// <summary>
    /// Raises the object's canvas, adding a canvas and raycaster where missing, and shifts the
    /// canvases below it by the same offset so that their relative order holds.
    /// </summary>
    private void Lift(GameObject focus)
    {
        focusCanvas = focus.GetComponent<Canvas>();
        if (focusCanvas is null)
        {
            focusCanvas = focus.AddComponent<Canvas>();
            focusCanvas.AdditionalShaderChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2
                | AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;
        }
        else
        {
            cachedOverrideFlag = focusCanvas.OverrideSorting;
            cachedSortOrder = focusCanvas.SortingOrder;
            targetHaveOwnCanvas = true;
        }
        focusRaycaster = focus.GetComponent<GraphicRaycaster>();
        if (focusRaycaster is null) focusRaycaster = focus.AddComponent<GraphicRaycaster>();
        else targetHaveOwnRaycaster = true;

        focusCanvas.OverrideSorting = true;
        focusParent?.SetActive(true);
        // With the overlay layer at 100 the offset is 101: the object sorts at 101 and a child
        // canvas at 2 moves to 103. Without a layer canvas the offset is 1.
        sortOffset = (focusParent?.GetComponent<Canvas>()?.SortingOrder ?? 0) + 1;
        focusCanvas.SortingOrder = sortOffset;
        childCanvases.Clear();
        foreach (Canvas c in focus.GetComponentsInChildren<Canvas>())
        {
            // The search also returns the object's own canvas, which already has its final order;
            // shifting it too would count the offset twice.
            if (c == focusCanvas) continue;
            c.SortingOrder += sortOffset;
            childCanvases.Add(c);
        }
    }

    private void OnToggleChanged(bool _) => OnTargetUsed();

    private void OnTargetUsed()
    {
        // The tracker may have been destroyed with its screen while the overlay was up, hence the
        // check before its area is put back.
        if (cachedTA is { } t && !t.Tracker.IsDestroyed) t.Tracker.area = t.Area;
        Resolve();
    }

    protected override void OnBeforeRemove()
    {
        // Subtracts rather than restoring a stored value, so 103 with offset 101 returns to 2.
        // Only canvases that Lift shifted are in the list.
        foreach (Canvas c in childCanvases)
            if (!c.IsDestroyed) c.SortingOrder -= sortOffset;
        childCanvases.Clear();
        if (!targetHaveOwnRaycaster && focusRaycaster is { IsDestroyed: false }) Destroy(focusRaycaster);
        if (focusCanvas is { IsDestroyed: false })
        {
            if (!targetHaveOwnCanvas) Destroy(focusCanvas);
            else
            {
                focusCanvas.OverrideSorting = cachedOverrideFlag;
                focusCanvas.SortingOrder = cachedSortOrder;
            }
        }
        if (cachedHand is { IsDestroyed: false }) Destroy(cachedHand);
        cachedHand = null;
        focusParent?.SetActive(false);
        focusCanvas = null;
        focusRaycaster = null;
        // Lift only ever sets these flags to true, so they are cleared here to keep one target's
        // state from carrying over to another.
        targetHaveOwnCanvas = targetHaveOwnRaycaster = false;
        // The target can outlive the overlay; a listener left on it would resolve a removed window
        // at the next press.
        data.targetToggle?.OnValueChanged.RemoveListener(OnToggleChanged);
        data.targetButton?.OnClick.RemoveListener(OnTargetUsed);
    }
}
