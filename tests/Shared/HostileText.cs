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

    /// <summary>What the console shows while <paramref name="write"/> runs with the console log handler.</summary>
    public static string[] ConsoleLines(Action write)
    {
        var console = new StringWriter();
        Engine.ILogHandler previous = Engine.Log.Handler;
        TextWriter output = Console.Out, error = Console.Error;
        Engine.Log.Handler = new Engine.ConsoleLogHandler();
        Console.SetOut(console);
        Console.SetError(console);
        try { write(); }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
            Engine.Log.Handler = previous;
        }
        return console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Each line is a log line, an exception's head, an inner exception's head or a stack line: none is a line
    /// an outside text began.</summary>
    public static void AssertNoLineOfItsOwn(IEnumerable<string> lines) => Xunit.Assert.All(lines, line =>
    {
        Xunit.Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        Xunit.Assert.Matches(@"^(\[(Warning|Error|Exception)\] \w+: |[\w.`]+: | ---> (\(Inner Exception #\d+\) )?[\w.`]+: |   at |   --- End of inner exception|<---$)", line);
    });

    public static void AssertOneShortLine(string line)
    {
        Xunit.Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        Xunit.Assert.True(line.Length < 400, $"{line.Length} characters");
    }
}
