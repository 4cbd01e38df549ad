using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

public class StringUtilsTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("anon", "anon_")]
    public void GenGuid_Is22UrlSafeCharactersAfterTheOptionalPrefix(string? prefix, string start)
    {
        string id = StringUtils.GenGuid(prefix);
        Assert.StartsWith(start, id);
        string body = id[start.Length..];
        Assert.Equal(22, body.Length);
        Assert.All(body, c => Assert.True(char.IsAsciiLetterOrDigit(c), $"'{c}' in {id}"));
    }

    [Fact]
    public void GenGuid_CarriesTheVersion4Bits_AndDiffersEachCall()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => StringUtils.GenGuid()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (string id in ids)
        {
            // Undo the letter mapping where it is unambiguous: 'A'/'a' may stand for '+'/'/', which only touches
            // the bits of other bytes in the positions tested below when the character is A or a itself.
            byte[] bytes = Convert.FromBase64String(id + "==");
            if (id[9] is not ('A' or 'a') && id[10] is not ('A' or 'a')) Assert.Equal(0x40, bytes[7] & 0xF0);
            if (id[10] is not ('A' or 'a') && id[11] is not ('A' or 'a')) Assert.Equal(0x80, bytes[8] & 0xC0);
        }
    }

    [Theory]
    [InlineData("", 5381)]
    [InlineData("abc", 193409669)]
    [InlineData("hello world", -121220283)]
    public void GetConsistentHashCode_IsXorDjb2(string text, int expected) =>
        Assert.Equal(expected, StringUtils.GetConsistentHashCode(text));
}
