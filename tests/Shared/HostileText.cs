namespace Quib.Testing;

/// <summary>Outside texts that would start a console line of their own, move the cursor or run on for pages, and the
/// check that a line quoting one stays one short line.</summary>
internal static class HostileText
{
    public static Xunit.TheoryData<string> Values => new()
    {
        "D\u0000E\n[Error] fake",
        "a\r\n[Info] b",
        "\u001b[2J\u001b[31mred",
        "x\u0085y\u2028z\u2029w\u007f",
        "tab\there\\n",
        new string('#', 10 * 1024 * 1024),
    };

    public static void AssertOneShortLine(string line)
    {
        Xunit.Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        Xunit.Assert.True(line.Length < 400, $"{line.Length} characters");
    }
}
