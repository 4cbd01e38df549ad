/*
 * Checks the rows that a GroupSegment's Append methods build: number, text, bool, list and
 * enumeration inputs. A test appends rows to panel with callbacks that collect the reported
 * values, calls Show to put the panel on screen as a modal, then clicks and types through the
 * driver and looks at the collected values and the drawn texts. The constructor switches to a
 * German culture before it makes the driver, so formatting or parsing that followed the culture
 * would show up as a comma or a wrong number.
 */
using System.Globalization;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The builders' rows driven through the GUI with the mouse and keyboard, under a culture that writes
/// decimals with a comma.</summary>
public sealed class SegmentBuilderTests : IDisposable
{
    private enum Letter { A, B, C }

    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;
    private readonly AdminDriver ui;
    private readonly GroupSegment panel = new("Builders");

    public SegmentBuilderTests()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        ui = new AdminDriver();
    }

    public void Dispose()
    {
        ui.Dispose();
        CultureInfo.CurrentCulture = savedCulture;
    }

    private void Show()
    {
        ui.Open();
        ui.Canvas.ShowModal(panel);
        ui.Step(2);
    }

    /// <summary>
    /// The editable part of a row is its last child, whatever stands before it.
    /// </summary>
    private static UISegment Field(UISegment row) => row.Children[^1];

    /// <summary>
    /// Characters that cannot belong to a number are dropped: "1a2.5" loses its "a" and gives 12.5,
    /// and "1,5" loses its comma and becomes 15, not 1.5.
    /// </summary>
    [Theory]
    [InlineData("1a2.5", "12.5", 12.5)]
    [InlineData("1,5", "15", 15.0)]
    [InlineData("-3.25", "-3.25", -3.25)]
    public void NumberInput_FiltersAndReadsWithAPoint(string typed, string shown, double reported)
    {
        var got = new List<double>();
        UISegment row = panel.AppendDoubleInput("n", 2, got.Add);
        Show();
        Assert.Contains("2", ui.Texts);
        ui.TypeInto(Field(row), typed);
        Assert.Contains(shown, ui.Texts);
        // Only the last report is compared, as shorter texts on the way may have been reported
        // too.
        Assert.Equal(reported, got[^1]);
    }

    [Theory]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("1.2.3")]
    public void NumberInput_TextThatIsNoNumber_PaintsRedAndReportsNothing(string typed)
    {
        var got = new List<double>();
        UISegment row = panel.AppendDoubleInput("n", 7, got.Add);
        Show();
        // Sent in one frame, because "1.2.3" typed singly would pass through "1" and "1.2", which
        // are numbers and would be reported.
        ui.TypeInto(Field(row), typed, oneFrame: true);
        Assert.Empty(got);
        Assert.Equal(new Engine.Color(1, 0, 0), AdminUIStyle.InvalidTextFieldStyle.Normal.Background!.GetPixel(0, 0));
        // The refused text stays visible in the field, and the next valid number is reported as
        // usual.
        Assert.Contains(ui.Gui.Texts, t => t.Text == typed);
        ui.TypeInto(Field(row), "8");
        Assert.Equal(8.0, got[^1]);
    }

    [Fact]
    public void TypedInputs_DeliverTheirOwnTypes_AndRefuseIntegersOutOfRange()
    {
        var got = new List<object?>();
        UISegment i = panel.AppendInput(typeof(int), "i", 1, got.Add)!;
        UISegment f = panel.AppendInput(typeof(float), "f", 0.1f, got.Add)!;
        panel.AppendInput(typeof(float), "g", 1234.5677f, got.Add);
        Show();
        Assert.Contains("0.1", ui.Texts);
        Assert.Contains("1234.5677", ui.Texts);   // not the widened 1234.5677490234375
        // The fraction is cut off towards zero: -3.9 gives -3, where rounding down would give -4.
        ui.TypeInto(Field(i), "-3.9");
        Assert.Equal(-3, got[^1]);
        ui.TypeInto(Field(i), "", oneFrame: true);
        // Drops whatever the emptying reported, so the list shows only what the next text does.
        // That number exceeds 2147483647, the largest int, and arrives in one piece, so no shorter
        // number comes before it.
        got.Clear();
        ui.Type("99999999999");
        Assert.Empty(got);
        ui.TypeInto(Field(f), "2.5");
        // IsType demands a boxed float; a double of 2.5 would fail here.
        Assert.Equal(2.5f, Assert.IsType<float>(got[^1]));
    }

    [Fact]
    public void ListSelect_OutsideItem_ShowsThePattern_AndArrowsStepWithinTheItems()
    {
        var got = new List<(object, int)>();
        panel.AppendListSelect("pick", ["A", "B", "C"], "Z", (item, index) => got.Add((item, index)));
        // The -1 marks reports from the enumeration's row, whose callback gets no index.
        panel.AppendInput(typeof(Letter), "letter", Letter.C, v => got.Add((v!, -1)));
        Show();
        Assert.Contains("<<Z>>", ui.Texts);
        ui.Click("<", 1); // the first "<" goes back from the modal
        Assert.Empty(got);
        // "Z" is not among the items, so "<" had nowhere to go, while ">" enters at the first one.
        // Four clicks in all reach A, B and C; the fourth is past the end and reports nothing.
        ui.Click(">");
        Assert.Equal(("A", 0), got[^1]);
        ui.Click(">");
        ui.Click(">");
        ui.Click(">");
        Assert.Equal(("C", 2), got[^1]);
        Assert.Equal(3, got.Count);

        // The enumeration's row starts at its last value: ">" is disabled there.
        ui.Click(">", 1);
        Assert.Equal(3, got.Count);
        // The third "<" on screen is this row's, after the modal's back button and the list's own.
        ui.Click("<", 2);
        Assert.Equal((Letter.B, -1), got[^1]);
    }

    [Fact]
    public void BoolAndTextInputs_ReportEachChange_AndMarkupShowsAsItStands()
    {
        var flags = new List<bool>();
        var texts = new List<string>();
        panel.AppendBoolInput("flag", false, flags.Add);
        UISegment text = panel.AppendTextInput("t", "<b>", texts.Add);
        Show();
        Assert.Contains("<b>", ui.Texts);
        Assert.False(AdminUIStyle.TextFieldStyle.RichText);
        ui.Click("False");
        Assert.Equal([true], flags);
        Assert.Contains("True", ui.Texts);
        ui.Click(Field(text));
        ui.Type("x");
        // Further frames without input must not report the same text again.
        ui.Step(3);
        Assert.Equal(["<b>x"], texts);
    }

    [Fact]
    public void AppendInput_UnsupportedType_RaisesWithNameAndType_AndAppendsNothing()
    {
        var e = Assert.Throws<ExceptionWithData>(() => panel.AppendInput(typeof(System.Numerics.Vector2), "pos", default(System.Numerics.Vector2), _ => { }));
        Assert.StartsWith("Invalid input type + ", e.Message);
        Assert.Contains("System.Numerics.Vector2", e.Message);
        Assert.Contains("pos", e.Message);
        Assert.Empty(panel.Children);
        // A null start value fails for an int, which cannot be unboxed from null, but for an
        // enumeration it only yields no row. AppendInput takes enumerations even though
        // IsTypeSupportedForInput answers false for them.
        Assert.Throws<NullReferenceException>(() => panel.AppendInput(typeof(int), "n", null, _ => { }));
        Assert.Null(panel.AppendInput(typeof(Letter), "none", null, _ => { }));
        Assert.False(UISegmentUtils.IsTypeSupportedForInput(typeof(Letter)));
    }
}
