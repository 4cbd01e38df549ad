using Engine.UI;

namespace Engine.Gui;

internal enum GuiCommandKind { Texture, Text, PushClip, PopClip }

/// <summary>One recorded drawing step of a GUI pass, replayed by the renderer (GUI pixels, y down; <see cref="Scale"/>
/// turns them into window pixels).</summary>
internal readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Color Color, Rendering.Texture2D? Texture = null,
    TextLayout? Layout = null, UI.Font? Font = null, float Size = 0, float Scale = 1);
