/*
 * Creates the touch UI in code when the component awakes, so a level needs only this component and
 * its input. Awake builds the canvas first, because the joysticks and buttons are parented to it,
 * then lets CreateJoystick and CreateButton assemble each control from a touch area and its
 * graphics. The wiring comes last and runs both ways: the input receives the joysticks, while each
 * button receives the input.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quibber.Character;

/// <summary>Builds the touch controls of a level on creation: a canvas with the two movement joysticks (the variable
/// one fixed at the bottom left, the floating one over the left half of the screen) and the jump and dash buttons at
/// the bottom right, all wired to <see cref="input"/>, which shows one of the joysticks at its start.</summary>
public sealed class OnScreenControls : Behaviour
{
    public VirtualJoystickCharacterInput? input;

    private static readonly Color Tint = new(1f, 1f, 1f, 0.35f);

    protected override void Awake()
    {
        Canvas canvas = UIObject.Create<Canvas>("Touch Controls", Transform);
        canvas.SortingOrder = 10;
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        CanvasScaler scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // Sizes and positions below are in units of this 1280 by 720 reference, not pixels; the
        // floating joystick's area of 640 by 720 is its left half.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;

        Joystick variable = CreateJoystick(canvas, "Variable Joystick", JoystickMode.Fixed, new Vector2(360, 360));
        Joystick floating = CreateJoystick(canvas, "Floating Joystick", JoystickMode.Floating, new Vector2(640, 720));
        TouchActionButton jump = CreateButton(canvas, "Jump Button", "Jump", new Vector2(-60, 60), 150, TouchActionButton.Action.Jump);
        // Both buttons hang by their lower right corner: jump spans 60 to 210 units from the right
        // edge and dash 230 to 340, which leaves a gap of 20.
        TouchActionButton dash = CreateButton(canvas, "Dash Button", "Dash", new Vector2(-230, 70), 110, TouchActionButton.Action.Dash);
        // Without an input the controls are still built, but nothing is wired to them.
        if (input is null) return;
        input.variableMoveJoystick = variable;
        input.floatingJoystick = floating;
        jump.input = input;
        dash.input = input;
    }

    private static Joystick CreateJoystick(Canvas canvas, string name, JoystickMode mode, Vector2 areaSize)
    {
        EmptyGraphic area = UIObject.Create<EmptyGraphic>(name, canvas.Transform);
        area.RectTransform.Place(Vector2.Zero, areaSize, Vector2.Zero, Vector2.Zero);
        Joystick stick = area.GameObject.AddComponent<Joystick>();
        stick.Mode = mode;
        Image bg = UIObject.Create<Image>("Base", area.Transform);
        bg.RectTransform.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(170, 170));
        bg.Sprite = Sprite.CreateShape(SpriteShape.Circle, new Vector2(200, 200));
        bg.Color = Tint;
        // Base and handle ignore raycasts so that touches reach the area, whose object carries the
        // Joystick.
        bg.RaycastTarget = false;
        Image handle = UIObject.Create<Image>("Handle", bg.Transform);
        handle.RectTransform.SizeDelta = new Vector2(90, 90);
        handle.Sprite = Sprite.CreateShape(SpriteShape.Circle, new Vector2(90, 90));
        handle.Color = new Color(1f, 1f, 1f, 0.7f);
        handle.RaycastTarget = false;
        stick.Background = bg.RectTransform;
        stick.Handle = handle.RectTransform;
        return stick;
    }

    private static TouchActionButton CreateButton(Canvas canvas, string name, string caption, Vector2 position, float size,
        TouchActionButton.Action action)
    {
        Image image = UIObject.Create<Image>(name, canvas.Transform);
        image.RectTransform.Place(new Vector2(1f, 0f), new Vector2(size, size), position, new Vector2(1f, 0f));
        image.Sprite = Sprite.CreateShape(SpriteShape.Circle, new Vector2(size, size));
        image.Color = Tint;
        Text label = UIObject.Create<Text>("Label", image.Transform);
        label.RectTransform.Stretch();
        label.Value = caption;
        // The caption scales with the button: size 150 gives 39, size 110 gives 28.6.
        label.FontSize = size * 0.26f;
        label.FontStyle = FontStyles.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must let touches through to the image below.
        label.RaycastTarget = false;
        TouchActionButton button = image.GameObject.AddComponent<TouchActionButton>();
        button.action = action;
        return button;
    }
}
