/*
 * Checks that a label's SetNumber gives the same text as invariant formatting, including for NaN
 * and very large values, and that repeating a number does not build a new string.
 */
using System.Globalization;
using Engine;
using Testing;

namespace Game.Tests.RaceScreen;

public class NumberTextTests
{
    [Theory]
    [InlineData(0f, "F0")]
    [InlineData(99.5f, "F0")]
    [InlineData(-0.04f, "F1")]
    [InlineData(1234.567f, "F2")]
    [InlineData(float.NaN, "F1")]
    [InlineData(3.4e38f, "F0")]
    public void A_label_shows_what_the_number_formats_to_and_keeps_its_string_while_that_stands(float value, string format)
    {
        TestHost.Create();
        var label = new GameObject("Label").AddComponent<Text>();
        label.SetNumber(value, format);
        Assert.Equal(value.ToString(format, CultureInfo.InvariantCulture), label.text);
        var shown = label.text;
        label.SetNumber(value, format);
        // Compares references, not characters: an equal but newly built string would fail.
        Assert.Same(shown, label.text);
        label.SetNumber(7);
        Assert.Equal("7", label.text);
    }
}
