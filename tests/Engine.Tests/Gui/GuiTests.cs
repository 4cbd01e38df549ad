/*
 * Drives the GUI through a real host with scripted input and checks clicks, scrolling, text entry,
 * layout and paint order. A test puts its drawing code in panel.Draw, then Pointer or host.Step
 * runs a frame in which OnGui calls it, and results come back through captured locals. A press and
 * its release therefore take two calls of Pointer. xUnit builds a new instance for each test, so
 * the host is not shared between tests, and Dispose ends it.
 */
using System.Numerics;
using Engine.Gui;

namespace Engine.Tests.Gui;

public sealed class GuiTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly Host host;
    private readonly Panel panel;

    /// <summary>
    /// Forwards OnGui to a delegate, so a test can supply its drawing code without a component type
    /// of its own. While Draw is null it draws nothing.
    /// </summary>
    private sealed class Panel : GuiBehaviour
    {
        public Action<Engine.Gui.Gui>? Draw;
        protected internal override void OnGui(Engine.Gui.Gui gui) => Draw?.Invoke(gui);
    }

    public GuiTests()
    {
        // Set before the first step. The height must stay equal to the 600 that Pointer uses to
        // flip y.
        input.State.ScreenWidth = 800;
        input.State.ScreenHeight = 600;
        host = new Host(new HostOptions { Input = input });
        panel = new GameObject("panel").AddComponent<Panel>();
    }

    public void Dispose() => host.Dispose();

    // GUI rectangles have y down; the input's y is up.
    private void Pointer(float x, float yDown, bool down)
    {
        // A yDown of 30 becomes 570 for the input. The step is part of the helper because the GUI
        // sees pointer changes frame by frame: two changes without a step between them would lose
        // the first.
        input.SetMouse(new Vector2(x, 600 - yDown), down);
        host.Step(1f / 60f);
    }

    [Fact]
    public void Button_ClicksOnReleaseOverIt_AfterPressOnIt()
    {
        int clicks = 0;
        panel.Draw = g => { if (g.Button(new Rect(10, 10, 100, 40), "OK")) clicks++; };
        Pointer(50, 30, true);
        Assert.Equal(0, clicks);
        Pointer(50, 30, false);
        Assert.Equal(1, clicks);
        // Pressed elsewhere, released over it: no click.
        Pointer(300, 300, true);
        Pointer(50, 30, false);
        Assert.Equal(1, clicks);
        // Pressed on it, released outside: no click.
        Pointer(50, 30, true);
        Pointer(300, 300, false);
        Assert.Equal(1, clicks);
    }

    private sealed class ScrollState
    {
        public Vector2 Scroll;
        public bool Clicked;
    }

    // A 200 x 100 view over 300 high content (dragged to scroll) holding a button at content y 250; drawn once.
    private ScrollState ScrollView(Vector2 scroll)
    {
        var state = new ScrollState { Scroll = scroll };
        panel.Draw = g =>
        {
            // The returned offset is stored and passed in again on the next frame; this is how
            // clamping and dragging carry over from frame to frame.
            state.Scroll = g.BeginScrollView(new Rect(0, 0, 200, 100), state.Scroll, new Rect(0, 0, 200, 300), false, false, null, null, dragToScroll: true);
            if (g.Button(new Rect(0, 250, 200, 40), "deep")) state.Clicked = true;
            g.EndScrollView();
        };
        // This step already runs the clamping, so callers can read Scroll at once.
        host.Step(1f / 60f);
        return state;
    }

    [Fact]
    public void ScrollView_ClampsToContent_AndOffsetsItsControls()
    {
        ScrollState view = ScrollView(new Vector2(0, 5000));
        // Content 300 high in a view 100 high leaves 300 - 100 = 200 to scroll, so 5000 comes back
        // as 200.
        Assert.Equal(new Vector2(0, 200), view.Scroll);
        // The button at content y 250 shows at screen y 50 now.
        Pointer(100, 70, true);
        Pointer(100, 70, false);
        Assert.True(view.Clicked);
    }

    [Fact]
    public void ScrollView_DragsWhenAsked()
    {
        ScrollState view = ScrollView(new Vector2(0, 5000));
        // At scroll 200 this press lands on content y 220, above the button at 250, so the drag
        // starts on empty content.
        Pointer(100, 20, true);
        Pointer(100, 60, true);
        Pointer(100, 90, true);
        // The pointer moved down from 20 to 90, and the content follows it by those 70: 200 - 70 =
        // 130.
        Assert.Equal(130f, view.Scroll.Y, 3);
        Pointer(100, 90, false);
    }

    // Outside the view, the hidden part of the content takes no clicks.
    [Fact]
    public void ScrollView_HiddenPartOfTheContent_TakesNoClicks()
    {
        ScrollState view = ScrollView(Vector2.Zero);
        // Unscrolled, the button's rectangle covers y 250 to 290, so 270 would hit it if the view
        // did not end at 100.
        Pointer(100, 270, true);
        Pointer(100, 270, false);
        Assert.False(view.Clicked);
    }

    [Fact]
    public void TextFieldAndToggle_TakeInput()
    {
        string text = "ab";
        bool on = false;
        panel.Draw = g =>
        {
            text = g.TextField(new Rect(0, 0, 200, 30), text);
            on = g.Toggle(new Rect(0, 40, 200, 30), on, "flag");
        };
        // The click gives the field the focus, which it needs before it takes keys.
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        // The character and Backspace arrive in the same frame. The expected "ac" needs Backspace
        // to act first, "ab" to "a" to "ac"; the other order would end at "ab" again.
        input.State.Characters.Add('c');
        input.Press(Key.Backspace);
        host.Step(1f / 60f);
        input.State.Characters.Clear();
        input.Release(Key.Backspace);
        Assert.Equal("ac", text);
        // This character takes two UTF-16 units, and a single Backspace must remove both, or half
        // a surrogate pair would stay in the text. The step before the key press lets the field
        // see the text that was changed outside it.
        text += "\U0001F600";
        host.Step(1f / 60f);
        input.Press(Key.Backspace);
        host.Step(1f / 60f);
        input.Release(Key.Backspace);
        Assert.Equal("ac", text);
        Pointer(10, 50, true);
        Pointer(10, 50, false);
        Assert.True(on);
    }

    [Fact]
    public void Layout_PlacesControlsInRowsAndColumns()
    {
        var rects = new List<Rect>();
        panel.Draw = g =>
        {
            // Clearing here keeps one run's rectangles in the list, however often Draw is called.
            rects.Clear();
            g.BeginVertical(new Rect(10, 10, 300, 200), spacing: 5);
            rects.Add(g.NextRect(0, 40));
            g.BeginHorizontal(30f, spacing: 10);
            rects.Add(g.NextRect(100, 0));
            rects.Add(g.NextRect(0, 0));
            g.EndHorizontal();
            rects.Add(g.NextRect(0, 0));
            g.EndVertical();
        };
        host.Step(1f / 60f);
        // A size of 0 takes the space that is left. Down the column, 10 + 40 + 5 = 55 starts the
        // row and 55 + 30 + 5 = 90 the last control, which gets 210 - 90 = 120. Along the row, 10
        // + 100 + 10 = 120 starts the second control, which gets 310 - 120 = 190.
        Assert.Equal(
        [
            new Rect(10, 10, 300, 40),
            new Rect(10, 55, 100, 30),
            new Rect(120, 55, 190, 30),
            new Rect(10, 90, 300, 120),
        ], rects);
    }

    /// <summary>
    /// Writes paint calls down as text, so that their order and arguments compare as one list.
    /// Casting a code point to char holds for characters up to U+FFFF.
    /// </summary>
    private sealed class Recorder : Engine.UI.IUIPainter
    {
        public readonly List<string> Calls = new();
        public void FillRect(Rect rect, Color color) => Calls.Add("fill");
        public void DrawTexture(Engine.Rendering.Texture2D? texture, Rect rect, Color tint) => Calls.Add($"box {rect.X},{rect.Y} {tint.R:0.0}");
        public void DrawSprite(Engine.UI.Sprite? sprite, Rect rect, Color color, Engine.UI.SpriteFill fill) => Calls.Add("sprite");
        public void DrawText(Engine.UI.TextLayout layout, Engine.UI.Font font, float size, Vector2 topLeft, float scale, Color tint)
            => Calls.Add($"text {string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint))} {size}");
        public void PushClip(Rect rect) => Calls.Add($"clip {rect.X},{rect.Y},{rect.Width},{rect.Height}");
        public void PopClip() => Calls.Add("unclip");
    }

    [Fact]
    public void Pass_PaintsBackgroundsAndClippedText_LowerDepthOnTop()
    {
        var style = new GuiStyle(GuiSkin.Label) { FontSize = 20, Normal = { BackgroundColor = new Color(0.8f, 0.8f, 0.8f) } };
        panel.GuiDepth = 0;
        panel.Draw = g => g.Label(new Rect(5, 6, 100, 30), "top", style);
        // Created after the other panel but with the greater depth, so painting in order of
        // creation would put it on top and fail the test.
        var back = new GameObject("back").AddComponent<Panel>();
        back.GuiDepth = 5;
        back.Draw = g => g.Box(new Rect(0, 0, 50, 50), null, new GuiStyle { Normal = { BackgroundColor = new Color(0.2f, 0, 0) } });
        host.Step(1f / 60f);
        var rec = new Recorder();
        GuiModule.Of(host).Paint(rec);
        Assert.Equal(["box 0,0 0.2", "box 5,6 0.8", "clip 5,6,100,30", "text top 20", "unclip"], rec.Calls);
    }

    [Fact]
    public void ScaledFontSize_FollowsScreenHeight()
    {
        // The size scales by height / 1920: 30 stays 30 at 1920, and 30 * 960 / 1920 = 15.
        Assert.Equal(30, GuiSkin.ScaledFontSize(30, 1920));
        Assert.Equal(15, GuiSkin.ScaledFontSize(30, 960));
    }
}
