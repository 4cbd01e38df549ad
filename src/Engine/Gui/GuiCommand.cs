using Engine.UI;

namespace Engine.Gui;

internal enum GuiCommandKind { Texture, Text, PushClip, PopClip }

/// <summary>One recorded drawing step of a GUI pass, replayed by the renderer (screen pixels, y down).</summary>
internal readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Color Color, Rendering.Texture2D? Texture = null,
    TextLayout? Layout = null, UI.Font? Font = null, float Size = 0);
