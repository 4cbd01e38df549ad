/*
 * Links up to three optional buttons to three events and styles their labels. SetData has to come
 * first: it finds each button's label and remembers its colour, which the interactable setters
 * need to grey a label and to bring its colour back. Click listeners exist only between OnEnable
 * and OnDisable, so presses are forwarded only in that span. An unassigned button is skipped
 * throughout.
 */
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Drives a row of cancel, no and yes buttons: their labels, which of them show, and their presses, which it
/// forwards while active. Main thread.</summary>
public sealed class ButtonsControllerUI : Behaviour
{
    public Button? cancelButton;
    public Button? noButton;
    public Button? yesButton;
    /// <summary>Colour of the label of a button that cannot be pressed.</summary>
    public Color disabledButtonTextColor = new(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// Null until SetData runs; before that the interactable setters change the button but no label
    /// colour.
    /// </summary>
    private Text? cancelButtonLabel, noButtonLabel, yesButtonLabel;
    private Color cancelButtonTextColor, noButtonTextColor, yesButtonTextColor;

    public event Action? CancelButtonPressedEvent;
    public event Action? NoButtonPressedEvent;
    public event Action? YesButtonPressedEvent;

    /// <summary>Labels the buttons; a null or empty text hides its button.</summary>
    public void SetData(string? cancelButtonText, string? noButtonText, string? yesButtonText)
    {
        // The colour a label has at this moment is the one that making its button interactable
        // again restores.
        cancelButtonLabel = LabelOf(cancelButton, out cancelButtonTextColor);
        noButtonLabel = LabelOf(noButton, out noButtonTextColor);
        yesButtonLabel = LabelOf(yesButton, out yesButtonTextColor);
        Apply(cancelButton, cancelButtonLabel, cancelButtonText);
        Apply(noButton, noButtonLabel, noButtonText);
        Apply(yesButton, yesButtonLabel, yesButtonText);
    }

    public void SetCancelButtonInteractable(bool interactable) => SetInteractable(cancelButton, cancelButtonLabel, cancelButtonTextColor, interactable);

    public void SetNoButtonInteractable(bool interactable) => SetInteractable(noButton, noButtonLabel, noButtonTextColor, interactable);

    public void SetYesButtonInteractable(bool interactable) => SetInteractable(yesButton, yesButtonLabel, yesButtonTextColor, interactable);

    protected override void OnEnable()
    {
        // Named methods rather than lambdas, so that OnDisable can remove the same listeners;
        // otherwise each reactivation would add another and one press would raise its event
        // several times.
        cancelButton?.OnClick.AddListener(OnCancel);
        noButton?.OnClick.AddListener(OnNo);
        yesButton?.OnClick.AddListener(OnYes);
    }

    protected override void OnDisable()
    {
        cancelButton?.OnClick.RemoveListener(OnCancel);
        noButton?.OnClick.RemoveListener(OnNo);
        yesButton?.OnClick.RemoveListener(OnYes);
    }

    private void OnCancel() => CancelButtonPressedEvent?.Invoke();

    private void OnNo() => NoButtonPressedEvent?.Invoke();

    private void OnYes() => YesButtonPressedEvent?.Invoke();

    private static Text? LabelOf(Button? button, out Color color)
    {
        // The search includes inactive children, so a label is still found after an empty text has
        // hidden its button. White only fills the out value when there is no label to colour.
        Text? label = button?.GetComponentInChildren<Text>(true);
        color = label?.Color ?? Color.White;
        return label;
    }

    private static void Apply(Button? button, Text? label, string? text)
    {
        if (button is null) return;
        // SetData("Cancel", null, "OK") shows cancel and yes and hides no; a hidden button keeps
        // its previous label text.
        bool shown = !string.IsNullOrEmpty(text);
        button.GameObject.SetActive(shown);
        if (shown && label is not null) label.Value = text;
    }

    private void SetInteractable(Button? button, Text? label, Color remembered, bool interactable)
    {
        if (button is null) return;
        button.Interactable = interactable;
        if (label is not null) label.Color = interactable ? remembered : disabledButtonTextColor;
    }
}
