/*
 * Checks that a label set from a span of characters behaves like one set from a string, and that
 * doing so each frame allocates nothing. Label builds a text box without word wrap, so the width
 * depends on the characters alone. The tests then read back the value, the glyph count and the
 * preferred size, which must follow each change whichever way it was made.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextCharactersTests : IDisposable
{
    private readonly UITestScene s = new();

    public void Dispose() => s.Dispose();

    private Text Label()
    {
        Text t = s.Box<Text>("label", s.Canvas("cv").Transform, 0, 0, 400, 50);
        t.WordWrap = false;
        return t;
    }

    [Fact]
    public void CharactersSet_AreLaidOutMeasuredAndReadBack_AsStringsSetAre()
    {
        Text t = Label();
        t.SetValue("12:34".AsSpan());
        Assert.Equal(5, t.Layout.Glyphs.Count);
        Assert.Equal(MathF.Ceiling(t.ActiveFont.Measure("12:34", 14)), t.PreferredSize.X);
        Assert.Equal("12:34", t.Value);

        t.SetValue("1".AsSpan());
        Assert.Single(t.Layout.Glyphs);
        Assert.Equal(MathF.Ceiling(t.ActiveFont.Measure("1", 14)), t.PreferredSize.X);

        // A string after characters, and the same characters again after that string.
        t.Value = "abc";
        Assert.Equal("abc", t.Content.ToString());
        Assert.Equal(3, t.Layout.Glyphs.Count);
        t.SetValue("abc".AsSpan());
        Assert.Equal("abc", t.Value);
        t.SetValue(ReadOnlySpan<char>.Empty);
        Assert.Empty(t.Layout.Glyphs);
        Assert.Equal(string.Empty, t.Value);
    }

    [Fact]
    public void CopyOfALabelSetByCharacters_KeepsItsOwnText()
    {
        Text t = Label();
        t.SetValue("one".AsSpan());
        Text copy = GameObject.Instantiate(t, t.Transform.Parent);
        // Both labels are rewritten after the copy is made; a character buffer shared by the two
        // would leave "six" in both.
        t.SetValue("two".AsSpan());
        copy.SetValue("six".AsSpan());
        Assert.Equal(("two", "six"), (t.Value, copy.Value));
        Assert.Equal("two", t.Content.ToString());
    }

    [Fact]
    public void LabelRewrittenByCharactersEveryFrame_AllocatesNothing()
    {
        Text t = Label();
        var painter = new CountingPainter();
        // The buffer is reused for each frame and its four characters are enough for the largest
        // number, 1059.
        var text = new char[4];
        void Frame(int i)
        {
            i.TryFormat(text, out int n);
            t.SetValue(text.AsSpan(0, n));
            s.Frame();
            s.UI.Paint(painter);
        }
        // The first 30 frames are a warm-up, so that one-time allocations fall before the
        // measurement.
        for (int i = 0; i < 30; i++) Frame(i);
        // The counter covers this thread only, the one on which Frame sets, steps and paints.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 1060; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without paint calls the zero above would prove little.
        Assert.True(painter.Calls > 0);
        Assert.Equal("1059", t.Value);
    }
}
