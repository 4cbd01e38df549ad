/*
 * Tests buttons, toggles and input fields by feeding them scripted mouse and keyboard input
 * through a UITestScene. Each test puts controls on a canvas at known positions, then presses and
 * releases the mouse over them or queues keys and runs a frame. Results are read from listeners,
 * which record the events, and from the state of the control. A click takes two calls, mouse down
 * and then up at the same place.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Button_ClicksOnlyWhileInteractable()
    {
        Canvas cv = s.Canvas("cv");
        var b = s.Box<Image>("b", cv.Transform, 0, 0, 100, 100).GameObject.AddComponent<Button>();
        int clicks = 0, presses = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnPress.AddListener(_ => presses++);
        s.Mouse(10, 10, true);
        s.Mouse(10, 10, false);
        b.Interactable = false;
        s.Mouse(10, 10, true);
        s.Mouse(10, 10, false);
        // The second press and release came while the button was disabled, so neither count moved
        // past 1.
        Assert.Equal((1, 1), (clicks, presses));
        b.Interactable = true;
        // The button itself is interactable again, but a CanvasGroup that is not overrides it.
        b.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        s.Mouse(10, 10, true);
        s.Mouse(10, 10, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_TintsForHoverPressAndDisabled()
    {
        Canvas cv = s.Canvas("cv");
        Image img = s.Box<Image>("b", cv.Transform, 0, 0, 100, 100);
        var b = img.GameObject.AddComponent<Button>();
        s.Mouse(10, 10, false);
        Assert.Equal(b.Colors.Highlighted, img.StateTint);
        s.Mouse(10, 10, true);
        Assert.Equal(b.Colors.Pressed, img.StateTint);
        s.Mouse(10, 10, false);
        // Releasing over the button leaves it hovered, so the pointer has to move off before the
        // normal tint can return.
        s.Mouse(500, 500, false);
        Assert.Equal(b.Colors.Normal, img.StateTint);
        b.Interactable = false;
        // No frame runs after the change, so setting Interactable must update the tint at once.
        Assert.Equal(b.Colors.Disabled, img.StateTint);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn_AndSetWithoutNotifyIsSilent()
    {
        Canvas cv = s.Canvas("cv");
        var group = cv.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Toggles are 90 wide and start at x = 0, 100 and 200, so the clicks at x = 150 land
            // on t1.
            Toggle t = s.Box<Image>("t" + i, cv.Transform, i * 100, 0, 90, 90).GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its closures; without this copy, each
            // listener would report t3.
            int k = i;
            toggles[i].OnValueChanged.AddListener(v => changes.Add($"t{k}={v}"));
        }
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);

        s.Mouse(150, 10, true);
        s.Mouse(150, 10, false);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The order counts: the group switches the old toggle off before the new one reports that
        // it is on.
        Assert.Equal(["t0=False", "t1=True"], changes);

        // Clicking the one that is on leaves it on.
        changes.Clear();
        s.Mouse(150, 10, true);
        s.Mouse(150, 10, false);
        Assert.True(toggles[1].IsOn);

        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Silence covers the toggle that the group turns off too, so t1=False must be missing. An
        // entry t1=True from the click above would not fail this.
        Assert.DoesNotContain(changes, c => c.StartsWith("t2") || c == "t1=False");
    }

    [Fact]
    public void InputField_TypedTextChangesValue_EnterEndsEdit()
    {
        Canvas cv = s.Canvas("cv");
        var field = s.Box<Image>("field", cv.Transform, 0, 0, 300, 50).GameObject.AddComponent<InputField>();
        field.ContentType = ContentType.IntegerNumber;
        field.TextComponent = UIObject.Create<Text>("shown", field.Transform);
        var changed = new List<string>();
        string? ended = null;
        field.OnValueChanged.AddListener(changed.Add);
        field.OnEndEdit.AddListener(v => ended = v);
        s.Mouse(10, 10, true);
        s.Mouse(10, 10, false);
        Assert.True(field.IsFocused);
        // Typing into the field keeps the game's keys off, whatever the GUI pass says.
        Assert.True(field.Host.Input.KeyboardTaken);
        // The integer content type drops the "a", leaving "42". The characters arrive in one frame
        // and are expected to raise one change event, not one per digit.
        s.Input.State.Characters.AddRange("4a2");
        s.Frame();
        // Only the beginning is compared while the field is being edited; the exact text is
        // checked once editing has ended.
        Assert.StartsWith("42", field.TextComponent.Value);
        // The scripted characters stay in the input state until cleared, so the next frame would
        // type them again.
        s.Input.State.Characters.Clear();
        s.Input.Press(Key.Enter);
        s.Frame();
        Assert.Equal("42", field.Text);
        Assert.Equal(["42"], changed);
        Assert.Equal("42", ended);
        Assert.False(field.IsFocused);
        Assert.False(field.Host.Input.KeyboardTaken);
        Assert.Equal("42", field.TextComponent.Value);
        // Still the selected object, the field starts editing again when pressed.
        s.Input.Release(Key.Enter);
        s.Mouse(10, 10, true);
        s.Mouse(10, 10, false);
        Assert.True(field.IsFocused);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so the text is three units long and a limit of 2 would cut
    /// it in half. The field must drop the whole character and keep "a".
    /// </summary>
    [Fact]
    public void InputField_KeepsCharactersOutsideTheBasicPlaneWhole()
    {
        Canvas cv = s.Canvas("cv");
        var field = s.Box<Image>("field", cv.Transform, 0, 0, 300, 50).GameObject.AddComponent<InputField>();
        field.CharacterLimit = 2;
        field.Text = "a\U0001F600";
        Assert.Equal("a", field.Text);

        // A limit of 0 means no limit: the full text is accepted, and one Backspace must then
        // remove both units of the emoji together.
        field.CharacterLimit = 0;
        field.Text = "a\U0001F600";
        field.ActivateInputField();
        s.Input.Press(Key.Backspace);
        s.Frame();
        Assert.Equal("a", field.Text);
    }
}
