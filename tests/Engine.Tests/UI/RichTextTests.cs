/*
 * Checks how RichText splits tagged text into runs that carry colour and size, and which tags
 * Strip takes out.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void ColourAndSizeTags_SplitTheTextIntoRuns_Nested()
    {
        var runs = RichText.Parse("Get <color=#FFCC00>50 <size=60>coins</size></color> now");
        Assert.Equal(4, runs.Count);
        // Null means the run sets no colour or size of its own.
        Assert.Equal(new TextRun("Get ", null, null), runs[0]);
        Assert.Equal("50 ", runs[1].Text);
        Assert.Equal(1f, runs[1].Color!.Value.R, 3);
        Assert.Null(runs[1].Size);
        Assert.Equal(("coins", 60f), (runs[2].Text, runs[2].Size!.Value));
        // The inner size tag keeps the outer colour.
        Assert.NotNull(runs[2].Color);
        Assert.Equal(new TextRun(" now", null, null), runs[3]);
    }

    /// <summary>
    /// Unknown names, a closing tag with no opener and a size that is not a number stay as literal
    /// text.
    /// </summary>
    [Theory]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=red>red</color>", "red")]
    [InlineData("1 < 2 and <nope> stays", "1 < 2 and <nope> stays")]
    [InlineData("</color> unmatched", "</color> unmatched")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    public void Strip_RemovesOnlyTheTagsItUnderstands(string text, string expected) => Assert.Equal(expected, RichText.Strip(text));
}
