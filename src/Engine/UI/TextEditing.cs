using System.Text;

namespace Engine.UI;

/// <summary>The typing step shared by the text inputs: this frame's characters appended, backspace removing the last
/// character (a character outside the basic plane as a whole). Main thread.</summary>
internal static class TextEditing
{
    /// <summary>The text after this frame's typing; with <paramref name="controlClears"/> Ctrl+Backspace empties
    /// it.</summary>
    public static string Apply(string text, InputState input, bool controlClears)
    {
        string next = text;
        if (input.GetKeyDown(Key.Backspace) && next.Length > 0)
            next = controlClears && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) ? string.Empty
                : next[..^(next.Length > 1 && char.IsLowSurrogate(next[^1]) && char.IsHighSurrogate(next[^2]) ? 2 : 1)];
        IReadOnlyList<char> typed = input.Characters;
        if (typed.Count == 0) return next;
        var sb = new StringBuilder(next);
        for (int i = 0; i < typed.Count; i++) if (!char.IsControl(typed[i])) sb.Append(typed[i]);
        return sb.ToString();
    }
}
