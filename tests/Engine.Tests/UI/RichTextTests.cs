/*
 * Checks how RichText.Parse splits a label's markup into styled runs, and which tags it leaves in
 * the text as typed. The theory compares only text and split points; the fact below it checks
 * colour, size and weight.
 */
using Engine;

namespace Engine.Tests.UI;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>+</b>120", "+|120")]
    [InlineData("<color=#ff0000>red</color> rest", "red| rest")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("<i>kept</i>", "<i>kept</i>")]
    [InlineData("<color=javascript:x>bad</color>", "<color=javascript:x>bad</color>")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<size=100000>huge</size>", "<size=100000>huge</size>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b>open", "open")]
    public void Only_the_safe_subset_is_read_and_the_rest_stays_literal(string text, string runs)
    {
        var parsed = RichText.Parse(text, Color.white, 14, false);
        // Joining with a bar shows where one run ends and the next begins.
        Assert.Equal(runs, string.Join("|", parsed.Select(r => r.text)));
    }

    [Fact]
    public void Runs_carry_colour_size_and_bold_and_fade_with_the_label()
    {
        var parsed = RichText.Parse("<b>A<color=#00ff0080><size=30>B</size></color></b>C", new Color(1, 1, 1, 0.5f), 14, false);
        Assert.Equal(3, parsed.Count);
        Assert.True(parsed[0].bold);
        // The tag's alpha, 0x80 or 128 of 255, is multiplied by the label's 0.5, giving about
        // 0.25.
        Assert.Equal(new Color(0, 1, 0, 0.5f * 128 / 255f), parsed[1].color);
        Assert.Equal(30, parsed[1].size);
        Assert.True(parsed[1].bold);
        Assert.Equal((false, 14), (parsed[2].bold, parsed[2].size));
        Assert.Equal(new Color(1, 1, 1, 0.5f), parsed[2].color);
    }
}
