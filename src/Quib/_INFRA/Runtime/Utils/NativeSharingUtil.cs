namespace Tarvox.Tarvlib;

/// <summary>Hands a text to the platform's share facility; nothing happens in this game.</summary>
public static class NativeSharingUtil
{
    public static void ShareText(string shareMessage, string shareSubject) { }
}
