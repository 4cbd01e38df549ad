using System.Numerics;
using Engine;
using Engine.Gui;
using Quib.Tests.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>
/// A headless host with the admin service (and any other services) on a data folder of its own, and a scripted
/// mouse and keyboard that click the panel's controls by their captions or rectangles and type into its fields.
/// </summary>
internal sealed class AdminDriver : IDisposable
{
    public AdminDriver(int width = 1080, int height = 3000, Engine.Platform.DeviceInfo? device = null, string? folder = null,
        params Type[] services)
    {
        Data = new DataHost(folder, device);
        Input.State.ScreenWidth = width;
        Input.State.ScreenHeight = height;
        ServicesScene.Create(null, [typeof(AdminService), .. services]);
        Step();
    }

    public DataHost Data { get; }

    public Host Host => Data.Host;

    public ScriptedInput Input => (ScriptedInput)Host.Input.Source!;

    public AdminService Admin => TServices.Get<AdminService>();

    public AdminCanvas Canvas => Admin.adminCanvas;

    public Gui Gui => GuiModule.Of(Host).Gui;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(0.02f);
    }

    public AdminDriver Open()
    {
        Canvas.SetMainPanelActive(true);
        Step(2);
        return this;
    }

    /// <summary>The visible texts of the last pass.</summary>
    public IEnumerable<string> Texts => Gui.Texts.Where(t => t.Visible).Select(t => t.Text);

    /// <summary>The window rectangle of the visible control showing <paramref name="text"/>.</summary>
    public Rect Find(string text, int occurrence = 0)
    {
        GuiText[] found = Gui.Texts.Where(t => t.Visible && t.Text == text).ToArray();
        Assert.True(found.Length > occurrence, $"\"{text}\" is not on screen; shown: {string.Join(" | ", Texts)}");
        return found[occurrence].Rect;
    }

    public void Click(string text, int occurrence = 0) => ClickAt(Find(text, occurrence).Center);

    /// <summary>Clicks the middle of a segment where the last pass drew it.</summary>
    public void Click(UISegment segment)
    {
        Rect r = segment.GetRect();
        ClickAt((r.Center - Canvas.ScrollPosition) * Gui.ScaleOfLastPanel(Canvas));
    }

    /// <summary>Clicks the middle of a retained UI control.</summary>
    public void Click(Engine.Component control)
    {
        Engine.UI.Canvas.ForceUpdateCanvases();
        Vector2 c = control.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
        ClickAt(new Vector2(c.X, Input.State.ScreenHeight - c.Y));
    }

    /// <summary>Presses and releases the mouse at a window point (y down), a frame each.</summary>
    public void ClickAt(Vector2 windowPoint)
    {
        var p = new Vector2(windowPoint.X, Input.State.ScreenHeight - windowPoint.Y);
        Input.SetMouse(p, true);
        Step();
        Input.SetMouse(p, false);
        Step(2);
    }

    /// <summary>Types the characters in one frame, then lets a frame pass.</summary>
    public void Type(string chars)
    {
        Input.State.Characters.AddRange(chars);
        Step();
        Input.State.Characters.Clear();
        Step();
    }

    public void PressKey(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    /// <summary>Clicks a text field, empties it and types, one keystroke a frame (or all at once).</summary>
    public void TypeInto(UISegment field, string text, bool oneFrame = false)
    {
        Click(field);
        for (int i = 0; i < 24; i++) PressKey(Key.Backspace);
        if (oneFrame) Type(text);
        else foreach (char c in text) Type(c.ToString());
    }

    public void Dispose() => Data.Dispose();
}

internal static class GuiTestExtensions
{
    /// <summary>Window pixels per panel pixel, as the panel's last pass laid it out.</summary>
    public static float ScaleOfLastPanel(this Gui gui, AdminCanvas canvas)
    {
        Rect root = canvas.RootSeg.OuterRect!.Value;
        return root.Height <= 0 ? 1f : gui.ScreenHeight / root.Height;
    }
}
