/*
 * Pins down the string helpers of Tarvox.Tarvlib by example: cutting, list and number parsing,
 * splitting, affix trimming, searching and case changes. The tests need no engine and share no
 * fields; the one piece of outside state they change is the current culture, which ToFloat reads.
 * Null text is passed to many of the helpers, and the expected answer differs between them: null,
 * an empty string or an empty sequence.
 */
using System.Globalization;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public class StringExtensionsTests
{
    /// <summary>
    /// The suffix comes on top of the length, so 3 with ".." gives five characters. It is added
    /// only when something was cut, and a length of 0 gives an empty string without it.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "..", "abc..")]
    [InlineData("abcdef", 6, "..", "abcdef")]
    [InlineData("abcdef", 0, "..", "")]
    [InlineData(null, 3, "..", null)]
    [InlineData("abcdef", 2, null, "ab")]
    public void SafeSubstring(string? text, int length, string? suffix, string? expected) =>
        Assert.Equal(expected, text.SafeSubstring(length, suffix));

    [Fact]
    public void TruncateAndCapLength()
    {
        string thirty = new('x', 30);
        // The marker with its leading space takes 12 characters and counts towards the limit,
        // leaving 20 - 12 = 8 of the text. A limit of 10 has no room for it, so the text is cut
        // plainly.
        Assert.Equal("xxxxxxxx [TRUNCATED]", thirty.Truncate(20));
        Assert.Equal(new string('x', 10), thirty.Truncate(10));
        Assert.Equal(thirty, thirty.Truncate(30));
        Assert.Null(((string?)null).Truncate(3));
        Assert.Equal("abcd ...", "abcdefghij".CapLength(8));
        Assert.Equal("abc", "abc".CapLength(8));
        // The " ..." ending needs 4 characters, so a limit of 2 cannot hold it and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => "abcdefghij".CapLength(2));
    }

    [Fact]
    public void ParseLists()
    {
        // Empty pieces are dropped before trimming: the one after the last comma goes, while the
        // single space survives and is then trimmed to an empty string.
        Assert.Equal(["a", "", "b"], "a, ,b,".ParseAsStringArray());
        Assert.Equal(["a", " ", "b", ""], "a, ,b,".ParseAsStringArray(trimSides: false, removeEmptyStrings: false));
        Assert.Equal([1, -2, 3], "1, -2 3,,".ParseAsIntArray());
        Assert.Equal([5000000000L, 2L], "5000000000,2".ParseAsLongArray());
        Assert.Throws<FormatException>(() => "1,x".ParseAsIntArray());
        Assert.Throws<OverflowException>(() => "5000000000".ParseAsIntArray());
    }

    /// <summary>
    /// Unlike the list parsers, which throw on bad or oversized numbers, this gives null for both.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("4.2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("99999999999", null)]
    public void ToInt(string? text, int? expected) => Assert.Equal(expected, text.ToInt());

    [Fact]
    public void ToFloat_FollowsTheCurrentCulture_AndNeverThrows()
    {
        // The culture is restored in the finally block, so a failed assertion cannot leave German
        // number rules behind for later code on this thread.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(1234.5f, "1,234.5".ToFloat());
            Assert.Equal(1.5e3f, "1.5e3".ToFloat());
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, "1,5".ToFloat());
            Assert.Null("x".ToFloat());
            Assert.Null(((string?)null).ToFloat());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void SplitsAndCuts()
    {
        Assert.Equal(["a", "b=c"], "a=b=c".SplitOnce('='));
        Assert.Equal(["a=b", "c"], "a=b=c".SplitLast('='));
        // A missing separator gives one piece with the whole text, so callers cannot count on two.
        Assert.Equal(["abc"], "abc".SplitOnce('='));
        Assert.Equal("first", "first\nsecond".SubstringUpTo('\n'));
        Assert.Equal("ab", "abXYcd".SubstringUpTo("XY"));
        Assert.Equal("abc", "abc".SubstringUpTo("XY"));
        Assert.Null(((string?)null).SubstringUpTo('x'));
        Assert.Equal(["abc", "de"], "abcde".Split(3));
        Assert.Empty(((string?)null).Split(3));
    }

    /// <summary>
    /// The null row shows that the size is checked even when there is no text to split. The error
    /// must come from the call itself, since nothing here enumerates the result.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData("abc", -2)]
    [InlineData(null, 0)]
    public void Split_ChunkSizeBelowOne_IsAnArgumentError(string? text, int chunkSize) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Split(chunkSize));

    /// <summary>
    /// U+00AD is a soft hyphen, which culture-aware comparison can ignore and so find at the end of
    /// any text. The "ab" row therefore requires an ordinal match, or a real letter would be cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData("LoadingWindow", "Window", "Loading")]
    [InlineData("Window", "Window", "")]
    [InlineData("WindowLoading", "Window", "WindowLoading")]
    [InlineData("a\u00AD", "\u00AD", "a")]
    [InlineData("ab", "\u00AD", "ab")]
    [InlineData(null, "x", null)]
    public void TrimEnd_RemovesOneExactSuffix(string? text, string suffix, string? expected) =>
        Assert.Equal(expected, text.TrimEnd(suffix));

    [Theory]
    [InlineData("prefix_rest", "prefix_", "rest")]
    [InlineData("\u00ADab", "\u00AD", "ab")]
    [InlineData("ab", "\u00AD", "ab")]
    public void TrimStart_RemovesOneExactPrefix(string text, string prefix, string expected) =>
        Assert.Equal(expected, text.TrimStart(prefix));

    /// <summary>
    /// In "aaa" the matches at 0 and 1 share a letter; ignoreOverlap resumes after the first match
    /// and so keeps only 0.
    /// </summary>
    [Theory]
    [InlineData("aaa", "aa", false, false, new[] { 0, 1 })]
    [InlineData("aaa", "aa", false, true, new[] { 0 })]
    [InlineData("Error error", "error", true, false, new[] { 0, 6 })]
    [InlineData("Error error", "error", false, false, new[] { 6 })]
    [InlineData("abc", " ", false, false, new int[0])]
    public void IndexOfAll(string text, string sub, bool ignoreCase, bool ignoreOverlap, int[] expected) =>
        Assert.Equal(expected, text.IndexOfAll(sub, ignoreCase, ignoreOverlap));

    [Fact]
    public void WrapSubstr_KeepsTheOccurrencesOwnLetters()
    {
        Assert.Equal("[Error] [error]", "Error error".WrapSubstr("error", "[", "]"));
        Assert.Equal("Error [error]", "Error error".WrapSubstr("error", "[", "]", ignoreCase: false));
        Assert.Equal("", ((string?)null).WrapSubstr("x", "[", "]"));
        Assert.Equal("abc", "abc".WrapSubstr(" ", "[", "]"));
    }

    /// <summary>
    /// A space goes before each capital after the first letter, so a run such as "ABC" is spread
    /// out and not kept as one word.
    /// </summary>
    [Theory]
    [InlineData("myFieldName", "My Field Name")]
    [InlineData("ABCWord", "A B C Word")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void CamelCaseToSentence(string? text, string expected) => Assert.Equal(expected, text.CamelCaseToSentence());

    [Fact]
    public void UppercaseFirstLetterAndTags()
    {
        Assert.Equal("Abc", "abc".UppercaseFirstLetter());
        Assert.Equal("", ((string?)null).UppercaseFirstLetter());
        // The empty piece between the commas is kept and becomes a bare "#", whereas text that is
        // blank as a whole gives no tags.
        Assert.Equal("#a # #b", "a,,b".GetTagsString());
        Assert.Equal("#a##b", "a,,b".GetTagsString(false));
        Assert.Equal("", "  ".GetTagsString());
    }
}
