/*
 * Checks that text from outside, quoted in errors and log lines, cannot break out into console
 * lines of its own or flood them. Hostile values are fed through scene files, exception messages
 * and a folder name; the resulting messages are then checked directly, and in part through the
 * real ConsoleLogHandler with its output redirected. The last test fixes the exact results of the
 * Quote methods the others depend on. Console.Error and Log.Handler are process-wide, so they are
 * restored after use.
 */
using Engine.Content;
using Engine.Tests.Content;
using Quib.Testing;
using Newtonsoft.Json;

namespace Engine.Tests.Logging;

/// <summary>Outside text in log and error lines: one console line whatever it holds, short whatever its length.</summary>
public sealed class QuoteTests
{
    private static void AssertOneShortLine(string line)
    {
        HostileText.AssertOneShortLine(line);
        var console = new StringWriter();
        // ConsoleLogHandler writes to Console.Error, so that is redirected for the call and then
        // replaced by a fresh auto-flushing writer on the real error stream. The handler is called
        // directly, so the line does not land in a LogCapture that is active in the caller.
        Console.SetError(console);
        try { new ConsoleLogHandler().Write(LogLevel.Error, line, "", null); }
        finally { Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true }); }
        Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [MemberData(nameof(HostileText.Values), MemberType = typeof(HostileText))]
    public void AHostileValue_InEveryQuotingLineOfTheDataFiles_IsOneShortLine(string value)
    {
        // Gives a complete JSON string literal, quotes included, so the file stays valid JSON and
        // the loader meets the value itself and not a syntax error. In the raw strings below,
        // double braces insert it and single braces are plain text.
        string json = JsonConvert.ToString(value);
        // Each site quotes the value from a different place of a scene file.
        string[] scenes =
        [
            $$"""{ "objects": [ { "components": [ { "type": "Guard", "fields": { "Tint": {{json}} } } ] } ] }""",
            $$"""{ "objects": [ { "components": [ { "type": "Guard", "fields": { "Mood": {{json}} } } ] } ] }""",
            $$"""{ "objects": [ { "components": [ { "type": "Guard", "fields": { "Mask": {{json}} } } ] } ] }""",
            $$"""{ "objects": [ { "components": [ { "type": {{json}} } ] } ] }""",
            $$"""{ "objects": [ { "template": {{json}} } ] }""",
            $$"""{ "objects": [ { "layer": {{json}} } ] }""",
            $$"""{ "objects": [ { "components": [ { "type": "Guard", "fields": { "Door": { "$ref": {{json}} } } } ] } ] }""",
            $$"""{ "objects": [ { "components": [ { "type": "Guard", "fields": { "Projectile": { "$resource": {{json}} } } } ] } ] }""",
        ];
        var assets = new AssetsFolder();
        for (int i = 0; i < scenes.Length; i++) assets.Write($"scenes/S{i}.scene.json", scenes[i]);
        // Here the value is a property name, once on the object and once among the fields. Neither
        // stops the load; each gives one warning, hence the count of 2 below.
        assets.Write("scenes/Warned.scene.json", $$"""{ "objects": [ { {{json}}: 1, "components": [ { "type": "Guard", "fields": { {{json}}: 1 } } ] } ] }""");
        using var host = assets.NewHost();
        using var log = new LogCapture();

        for (int i = 0; i < scenes.Length; i++)
            AssertOneShortLine(Assert.Throws<ContentException>(() => host.Scenes.LoadScene($"S{i}")).Message);
        host.Scenes.LoadScene("Warned");
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.All(log.Lines, l => AssertOneShortLine(l.Message));
    }

    [Fact]
    public void AnExceptionsMessages_OuterAndInner_AreEscapedOnTheConsole_ItsStackLinesKept()
    {
        Exception nested;
        try
        {
            // Both exceptions are thrown for real, so that they carry stack lines for the last
            // assertion to find.
            try { throw new FormatException("1\n[Error] fake"); }
            catch (FormatException e) { throw new InvalidOperationException("outer: 1\n[Error] fake", e); }
        }
        catch (InvalidOperationException e) { nested = e; }
        var all = new AggregateException(nested, new IOException("x\r\n[Info] y"), new IOException(@"C:\plain"));

        string[] lines = HostileText.ConsoleLines(() => Log.Exception(all));

        HostileText.AssertNoLineOfItsOwn(lines);
        // The verbatim strings expect a backslash and an n as two characters, where the message
        // held a real line break.
        Assert.Contains(lines, l => l.EndsWith(@"InvalidOperationException: outer: 1\n[Error] fake", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(@"FormatException: 1\n[Error] fake", StringComparison.Ordinal));
        // The plain path keeps its single backslash. This exception was never thrown and has no
        // stack, so the "<---" with which AggregateException closes an inner exception follows the
        // message directly.
        Assert.Contains(lines, l => l.EndsWith(@"IOException: C:\plain<---", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("   at ", StringComparison.Ordinal) && l.Contains(nameof(AnExceptionsMessages_OuterAndInner_AreEscapedOnTheConsole_ItsStackLinesKept), StringComparison.Ordinal));
    }

    [Fact]
    public void ADataFolderWithALineBreakInItsName_StaysInItsLines_Whole()
    {
        string folder = Path.Combine(TestDataFolder.NewFolder(), "data\n[Error] fake");
        Directory.CreateDirectory(folder);
        string prefs = Path.Combine(folder, "prefs.dat");
        File.WriteAllText(prefs, "<xml>not a store</xml>");
        string id = Path.Combine(folder, Engine.Platform.DeviceInfo.DeviceIdFileName);
        // The empty id file makes reading the id fail. The link then makes storing a new one fail
        // too, because writes to /dev/full report a full disk; this needs Linux. Together they
        // bring out both device id messages expected below.
        File.WriteAllBytes(id, []);
        File.CreateSymbolicLink(id + ".tmp", "/dev/full");

        using var log = new LogCapture();
        _ = new Engine.Storage.PrefsStore(prefs);
        // Reading the identifier is what triggers the load and the attempt to store.
        using (var host = new Host(new HostOptions { DataDirectory = folder })) _ = host.Device.DeviceUniqueIdentifier;

        string escaped = Quote.Escaped(folder);
        Assert.Contains(log.Lines, l => l.Message.StartsWith($"Prefs store {escaped}/prefs.dat is unreadable", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.StartsWith($"The device id in {escaped}/", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.StartsWith($"The device id could not be stored in {escaped}/", StringComparison.Ordinal));
        Assert.All(log.Lines, l => Assert.DoesNotContain(l.Message, c => char.IsControl(c)));
    }

    [Fact]
    public void Value_EscapesControlCharacters_AndCutsALongValueAt80_WithItsLength()
    {
        Assert.Equal(@"'D\0E\n[Error] fake'", Quote.Value("D\u0000E\n[Error] fake"));
        Assert.Equal(@"""\u001B[2J \u2028 \\""", Quote.Value("\u001b[2J \u2028 \\", '"'));
        // Past 80 characters the value is cut and its full length added, 10 * 1024 * 1024 =
        // 10485760; exactly 80, on the next line, stays whole.
        Assert.Equal("'" + new string('#', 80) + "…' (10485760 characters)", Quote.Value(new string('#', 10 * 1024 * 1024)));
        Assert.Equal("'" + new string('#', 80) + "'", Quote.Value(new string('#', 80)));
        // Null is quoted like an empty value, and Bare leaves the quotes out.
        Assert.Equal(("''", "12"), (Quote.Value(null), Quote.Bare(12)));
        string longPath = "/data/" + new string('p', 200);
        // Escaped does not shorten: the path of 206 characters comes back whole, as a path must to
        // be of use to its reader.
        Assert.Equal((longPath, @"/tmp/a\nb\r"), (Quote.Escaped(longPath), Quote.Escaped("/tmp/a\nb\r")));
    }
}
