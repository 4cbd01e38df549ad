/*
 * Builds the demo's screen UI in code and returns its canvas. Each element is created under its
 * parent, then placed, given a sprite or text and wired to its behaviour. Parenting matters twice:
 * children move with their parent and are drawn over it, and later siblings are drawn over earlier
 * ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quib.Desktop;

/// <summary>The demo's UI: a scaled canvas with a title panel, a button, a toggle and an on-screen joystick.</summary>
public static class DemoCanvas
{
    public static Canvas Build()
    {
        Canvas canvas = UIObject.Create<Canvas>("Demo Canvas");
        // Hit tests pass over graphics whose canvas has no enabled raycaster, so without this
        // neither the button nor the joystick could be hit.
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        CanvasScaler scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // The sizes and offsets below are canvas units chosen for this resolution, not screen
        // pixels; the UI module applies the scaler at each layout update.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;

        Image panel = UIObject.Create<Image>("Title Panel", canvas.Transform);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(620, 90), new Vector2(0, -20), new Vector2(0.5f, 1f));
        // The shape is made at the rectangle's own size, so change both together, here and for the
        // button and joystick images.
        panel.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, new Vector2(620, 90), 0.3f);
        panel.Color = new Color(0.1f, 0.12f, 0.2f, 0.85f);
        Text title = UIObject.Create<Text>("Title", panel.Transform);
        title.RectTransform.Stretch(16, 8, 16, 8);
        title.Value = "Quib <color=#FFD23F>demo</color> — UI über 3D";
        title.FontSize = 44;
        title.Alignment = TextAnchor.MiddleCenter;

        Image button = UIObject.Create<Image>("Play Button", canvas.Transform);
        button.RectTransform.Place(new Vector2(1f, 0f), new Vector2(240, 90), new Vector2(-40, 40), new Vector2(1f, 0f));
        button.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, new Vector2(240, 90), 0.5f);
        button.Color = new Color(0.13f, 0.86f, 0.53f);
        Button play = button.GameObject.AddComponent<Button>();
        Engine.Audio.AudioModule audio = Engine.Audio.AudioModule.Of(button.Host);
        // Loaded once here and captured by the listener. If the clip is null, a press is simply
        // silent.
        Engine.Audio.AudioClip? click = audio.Load("sounds/click");
        play.OnClick.AddListener(() => { if (click is not null) audio.PlayOneShot(click, 0.6f); });
        Text label = UIObject.Create<Text>("Label", button.Transform);
        label.RectTransform.Stretch();
        label.Value = "Jump!";
        label.FontSize = 40;
        label.FontStyle = FontStyles.Bold;
        label.Color = new Color(0.05f, 0.1f, 0.08f);
        label.Alignment = TextAnchor.MiddleCenter;

        // The joystick sits on this larger area, not on the visible base, which is only a child of
        // it.
        EmptyGraphic area = UIObject.Create<EmptyGraphic>("Joystick Area", canvas.Transform);
        area.RectTransform.Place(Vector2.Zero, new Vector2(420, 420), Vector2.Zero, Vector2.Zero);
        Joystick stick = area.GameObject.AddComponent<Joystick>();
        Image bg = UIObject.Create<Image>("Base", area.Transform);
        bg.RectTransform.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(150, 150));
        bg.Sprite = Sprite.CreateShape(SpriteShape.Circle, new Vector2(200, 200));
        bg.Color = new Color(1, 1, 1, 0.35f);
        Image handle = UIObject.Create<Image>("Handle", bg.Transform);
        handle.RectTransform.SizeDelta = new Vector2(90, 90);
        handle.Sprite = Sprite.CreateShape(SpriteShape.Circle, new Vector2(90, 90));
        handle.Color = new Color(1, 1, 1, 0.8f);
        // Linked last because both images are made after the joystick component.
        stick.Background = bg.RectTransform;
        stick.Handle = handle.RectTransform;
        // The immediate-mode panel shares the canvas's object but draws through its own Gui calls,
        // not through the canvas's graphics.
        canvas.GameObject.AddComponent<DemoGui>();
        return canvas;
    }
}
