using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

public sealed class LogDisplayTests
{
    private static LogRecord Rec(int num, LogLevel level, string msg) =>
        new() { RecordNum = num, Frame = 3, Time = 1.5f, Level = level, MsgOrException = msg };

    private static readonly LogRecord[] Mixed =
    [
        Rec(1, LogLevel.Info, "boot done"),
        Rec(2, LogLevel.Warning, "slow Disk"),
        Rec(3, LogLevel.Error, "disk failed\nsecond line mentions boot"),
        Rec(4, LogLevel.Assert, "assert hit"),
        Rec(5, LogLevel.Exception, "System.Exception: DISK gone"),
    ];

    private static int[] Nums(LogDisplay d) => d.Records.Select(r => r.RecordNum).ToArray();

    [Fact]
    public void NewViewer_ListsOnlyErrorGroup_UntilFiltersChange()
    {
        var d = new LogDisplay();
        d.UpdateRecordsList(Mixed);
        Assert.Equal([3, 4, 5], Nums(d));

        d.ToggleFilterMessages();
        d.ToggleFilterWarnings();
        d.ToggleFilterErrors();
        d.UpdateRecordsList(Mixed);
        Assert.Equal([1, 2], Nums(d));
    }

    [Theory]
    [InlineData("disk", 0, new[] { 2, 3, 5 })] // any case, first line only
    [InlineData("boot", 0, new[] { 1 })]         // "boot" on record 3's second line does not count
    [InlineData("", 3, new[] { 3, 4, 5 })]
    [InlineData("disk", 4, new[] { 5 })]
    [InlineData("", 99, new int[0])]
    public void SearchAndStartingNumber_NarrowTheList(string term, int from, int[] expected)
    {
        var d = new LogDisplay { SearchListTerm = term };
        d.ToggleFilterMessages();
        d.ToggleFilterWarnings();
        d.ReadFromLine(from.ToString(System.Globalization.CultureInfo.InvariantCulture));
        d.UpdateRecordsList(Mixed);
        if (expected.Length == 0)
        {
            Assert.True(d.IsPlaceholder(Assert.Single(d.Records)));
            Assert.Contains(LogDisplay.NoRecordsMessage, LogRecordView.RowText(d.Records[0]));
        }
        else Assert.Equal(expected, Nums(d));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void StartingNumber_NotPositive_ListsAllAndEmptiesField(string text)
    {
        var d = new LogDisplay();
        Assert.Equal(string.Empty, d.ReadFromLine(text));
        Assert.Equal(0, d.FromLine);
    }

    [Fact]
    public void EmptyCache_ShowsPlaceholder_AndClearDoesNothing()
    {
        var d = new LogDisplay();
        d.UpdateRecordsList([]);
        Assert.True(d.IsPlaceholder(Assert.Single(d.Records)));
        Assert.Null(LogDisplay.ClearFromLine([]));
        Assert.Equal(6, LogDisplay.ClearFromLine(Mixed));
    }

    [Fact]
    public void LongMessage_IsCutInItsRow_ButWholeInTheDetailView()
    {
        string msg = new('a', 600);
        var rec = Rec(1, LogLevel.Error, msg);
        string row = LogRecordView.RowText(rec);
        Assert.Equal(LogRecordView.MaxRecordLength, row.Length);
        Assert.EndsWith(" [TRUNCATED]", row);
        Assert.Equal(488, row.Length - " [TRUNCATED]".Length);

        var d = new LogDisplay();
        d.UpdateRecordsList([rec]);
        d.SelectedRecordIndex = 0;
        Assert.Contains(msg, d.RecordViewText());
    }

    [Fact]
    public void DetailView_HighlightsEveryCase_WithDetailTermBeforeListTerm()
    {
        var d = new LogDisplay { HighlightColor = new Color(0, 1, 0, 1), SearchListTerm = "gone" };
        d.UpdateRecordsList(Mixed);
        d.SelectedRecordIndex = 0; // record 5, the only "gone"
        string hl = "<color=#00FF00FF><noparse>";
        Assert.StartsWith("<color=#FF0000FF>", d.RecordViewText());
        Assert.Contains(hl + "gone</noparse></color>", d.RecordViewText());

        d.SearchRecordTerm = "disk";
        string text = d.RecordViewText();
        Assert.Contains(hl + "DISK</noparse></color>", text);
        Assert.DoesNotContain(hl + "gone", text);
        Assert.EndsWith("</color>", text);
    }

    [Fact]
    public void Markup_InLogTextAndTerm_ShowsLiterally()
    {
        var d = new LogDisplay { SearchRecordTerm = "<b>" };
        d.UpdateRecordsList([Rec(1, LogLevel.Error, "a <b>bold</b> </noparse><color=red>x")]);
        d.SelectedRecordIndex = 0;
        var layout = new TextLayout();
        string rich = d.RecordViewText();
        layout.Build(rich, Font.GetDefault(new Host()), 20, false, 0, 0, TextAnchor.UpperLeft, true, FontStyles.Normal);
        string shown = string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint));
        Assert.EndsWith("a <b>bold</b> </noparse><color=red>x", shown);
        // The term itself is found literally and highlighted.
        Assert.Equal(3, layout.Glyphs.Count(g => g.TagColor == d.HighlightColor));
    }

    [Fact]
    public void NoSelection_GivesNoDetailAndNoCopy()
    {
        var d = new LogDisplay();
        d.UpdateRecordsList(Mixed);
        Assert.Equal(string.Empty, d.RecordViewText());
        Assert.Null(d.SelectedRecordText());
        Assert.Equal(string.Join("\n", Mixed.Skip(2).Select(r => r.ToString())), d.AllRecordsText());
    }

    [Fact]
    public void UnknownLevel_IsOutOfRange() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LogRecordView.GetColorByLevel((LogLevel)42));
}
