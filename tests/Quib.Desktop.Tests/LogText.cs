using System.Text.RegularExpressions;

namespace Quib.Desktop.Tests;

/// <summary>Log lines (a leading level tag kept) without the numbered prefix ("> 07 [01.2345s 3]  ") that log interception puts before them.</summary>
public static partial class LogText
{
    public static string Unprefixed(string line) => Prefix().Replace(line, "$1");

    [GeneratedRegex(@"^(\[\w+\] )?> \S+ \[[^\]]*\]  ")]
    private static partial Regex Prefix();
}
