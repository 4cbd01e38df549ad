using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Hands a text on for sharing. The desktop has no share sheet: the text goes to the clipboard, and the log
/// tells only its length, since a shared text (a log dump) may hold what the log must not repeat. Main thread.</summary>
public static class NativeSharingUtil
{
    public static void ShareText(string shareMessage, string shareSubject)
    {
        ClipboardUtils.Copy(shareMessage);
        Log.Info($"Copied {shareMessage.Length} characters to the clipboard");
    }
}
