/*
 * Checks how markup is split into styled runs, and that a label shows its tags literally while
 * RichText is off. Describe flattens each run into one line of text, so a row can state the whole
 * expected result as a string.
 */
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Each run written as text|b|i|colour hex|size, joined by " ; ".
    [Theory]
    [InlineData("plain", "plain|||-|-")]
    [InlineData("a <b>bold</b> c", "a |||-|- ; bold|b||-|- ;  c|||-|-")]
    [InlineData("<b><i>both</i></b>", "both|b|i|-|-")]
    [InlineData("<color=#ff0000>red</color>", "red|||FF0000|-")]
    [InlineData("<color=#00ff0080>half</color>", "half|||00FF00|-")]
    [InlineData("<size=20>small</size>big", "small|||-|20 ; big|||-|-")]
    [InlineData("<color=#ff0000>a<color=#0000ff>b</color>c</color>", "a|||FF0000|- ; b|||0000FF|- ; c|||FF0000|-")]
    [InlineData("<b>never closed", "never closed|b||-|-")]
    [InlineData("stray </b> close", "stray </b> close|||-|-")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|||-|-")]
    [InlineData("a < b and <unknown>", "a < b and <unknown>|||-|-")]
    [InlineData("5 <3", "5 <3|||-|-")]
    public void Markup_splits_into_styled_runs(string markup, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(markup, runs);
        Assert.Equal(expected, string.Join(" ; ", runs.ConvertAll(Describe)));
    }

    [Fact]
    public void A_label_with_RichText_off_shows_the_tags_as_written()
    {
        var label = new Label { Text = "<b>x</b>", RichText = false };
        Assert.Equal("<b>x</b>", Assert.Single(label.Runs).Text);
        // Switching the flag must split the same text again, even though Runs has already been
        // read once.
        label.RichText = true;
        Assert.Equal("x", Assert.Single(label.Runs).Text);
    }

    private static string Describe(TextRun r) =>
        $"{r.Text}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{(r.Color is { } c ? Hex(c) : "-")}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}";

    /// <summary>
    /// Alpha is left out, so the 80 in the #00ff0080 row does not show in the expected text.
    /// </summary>
    private static string Hex(Color c) => $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";
}
