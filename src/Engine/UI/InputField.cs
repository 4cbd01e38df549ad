using System.Text;

namespace Engine.UI;

/// <summary>
/// A single-line text entry. A press selects it for editing; typed characters (the host's text input), Backspace
/// and Delete-all (Ctrl+Backspace) edit it, Enter or a press elsewhere ends the edit. <see cref="OnValueChanged"/>
/// fires for every change of the text, <see cref="OnEndEdit"/> when editing ends. Its <see cref="TextComponent"/>
/// shows the text, <see cref="Placeholder"/> shows while it is empty. Main thread.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string text = string.Empty;
    private readonly StringBuilder edit = new();

    /// <summary>Raised with the new text after every change, typed or set through <see cref="Text"/> (not by
    /// <see cref="SetTextWithoutNotify"/>).</summary>
    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when editing ends (Enter, a press elsewhere, or the field disabled).</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The label that shows the text (with a blinking caret while editing); null shows nothing.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Enabled while the text is empty, disabled otherwise; null for none.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Which characters are kept (default <see cref="ContentType.Standard"/>).</summary>
    public ContentType ContentType { get; set; }

    /// <summary>Most characters kept, counted in UTF-16 units (0, the default: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether the field is being edited (it then takes the keyboard's text input).</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text, never null. Setting it keeps only the characters <see cref="ContentType"/> and
    /// <see cref="CharacterLimit"/> allow (null sets the empty text) and raises <see cref="OnValueChanged"/> when it
    /// changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Sets <see cref="Text"/> as its setter does, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        value = Filter(value);
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    private string Filter(string s)
    {
        edit.Clear();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // A character outside the basic plane is two halves: both go in, or neither (a lone half is not text).
            int n = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            bool fits = CharacterLimit <= 0 || edit.Length + n <= CharacterLimit;
            // A pasted megabyte stops at the limit instead of being read to its end.
            if (CharacterLimit > 0 && edit.Length >= CharacterLimit) break;
            if (fits && !char.IsSurrogate(c) && Accepts(c, edit.Length)) edit.Append(c);
            else if (fits && n == 2 && ContentType == ContentType.Standard) edit.Append(c).Append(s[i + 1]);
            i += n - 1;
        }
        return edit.ToString();
    }

    private bool Accepts(char c, int at) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && at == 0,
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '.' || c == '-' && at == 0,
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private bool caretShown;

    private void Show()
    {
        if (TextComponent is { } t && !t.IsDestroyed) t.Value = caretShown ? text + "|" : text;
        if (Placeholder is { } p && !p.IsDestroyed) p.Enabled = text.Length == 0;
    }

    // A field still selected after Enter ended its edit gets no new selection: the press starts editing again.
    /// <summary>Starts editing (a field still selected after Enter ended its edit takes no new selection, so the press
    /// starts it here).</summary>
    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    /// <summary>Starts editing.</summary>
    public void OnSelect(PointerEventData? eventData) => ActivateInputField();

    /// <summary>Ends editing.</summary>
    public void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    /// <summary>Starts editing from code.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        Host.Input.CountEditedInputField(true);
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/> when it was being edited).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Host.Input.CountEditedInputField(false);
        caretShown = false;
        Show();
        OnEndEdit.Invoke(text);
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!IsFocused) return;
        InputState input = Host.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        string next = TextEditing.Apply(text, input, controlClears: true);
        if (next != text) Text = next;
        // A caret after the text, blinking twice a second while editing.
        bool caret = (int)(Host.Time.UnscaledTime * 2f) % 2 == 0;
        if (caret != caretShown && IsFocused)
        {
            caretShown = caret;
            Show();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
    }
}
