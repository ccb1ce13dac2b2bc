/*
 * Checks line breaking and best-fit sizing on TextLayout directly, then the draw commands that a
 * Text component produces in a built frame. Expected widths and heights are measured from the same
 * font, so the tests do not depend on particular glyph sizes.
 */
using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Loading the font builds a whole engine. xUnit makes a new instance of the class for each
    /// test case, so a static field keeps that to one load.
    /// </summary>
    private static readonly FontAsset Font = UIFixture.InterfaceFont();

    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// The widest column is the text that must just fit on a line. Spaces and newlines at a break
    /// belong to neither line, trailing spaces do not start a new one, and empty text still yields
    /// one empty line.
    /// </summary>
    [Theory]
    [InlineData("alpha beta gamma", "alpha beta", new[] { "alpha beta", "gamma" })]
    [InlineData("one\ntwo three", "two three", new[] { "one", "two three" })]
    [InlineData("abcdefghij", "abcde", new[] { "abcde", "fghij" })] // a word wider than the line breaks inside
    [InlineData("end  ", "end", new[] { "end" })]
    [InlineData("", "x", new[] { "" })]
    public void Wrapping_breaks_at_spaces_and_newlines(string text, string widest, string[] expected)
    {
        // Half a unit of slack keeps rounding from pushing the widest line over the limit.
        var width = Font.MeasureString(widest, 40) + 0.5f;
        var layout = new TextLayout();
        layout.Run(Font, text, 40, new Vector2(width, 1000), wrap: true, lineSpacing: 1);
        Assert.Equal(expected, Lines(layout, text));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        const string text = "Congratulation";
        // The box is as wide as the word at size 30 and generous in height, so width decides.
        // Wrapping is off, since a broken word could fit at a larger size.
        var box = new Vector2(Font.MeasureString(text, 30) + 0.1f, 200);
        var layout = new TextLayout();
        layout.RunBestFit(Font, text, 10, 60, box, wrap: false, lineSpacing: 1);
        Assert.Equal(30f, layout.FontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Labels_draw_one_run_per_line_placed_by_alignment(TextAnchor anchor, float h, float v)
    {
        var f = new UIFixture();
        var label = f.Element("label", new Vector2(400, 300)).GameObject.AddComponent<Text>();
        label.Font = Font;
        label.FontSize = 40;
        label.Alignment = anchor;
        label.Value = "Level 12";
        label.Color = new Glimfold.Engine.Mathematics.Color(1, 1, 1, 0.5f);

        var run = f.Build().Commands.Commands.ToArray().Single();

        const float unit = 10f / 1920f;
        var width = Font.MeasureString("Level 12", 40);
        var blockHeight = Font.Ascent(40) + Font.Descent(40);
        // The factors h and v share out the free space: 0 leaves it all to the right or below, 0.5
        // splits it and 1 puts it all to the left or above. The baseline lies one ascent below the
        // top of the text block.
        var x = -200 + (400 - width) * h;
        var baseline = 150 - (300 - blockHeight) * v - Font.Ascent(40);
        Assert.Equal(DrawCommandKind.Text, run.Kind);
        Assert.Equal("Level 12", run.TextSpan.ToString());
        Assert.Equal(x * unit, run.Origin.X, 1e-5f);
        Assert.Equal(baseline * unit, run.Origin.Y, 1e-5f);
        Assert.Equal(40 * unit, run.FontSize, 1e-6f);
        // Alpha 0.5 is 127.5 of 255, rounded up to 128.
        Assert.Equal(128, run.Color.A);
    }

    [Fact]
    public void Truncate_drops_lines_below_the_rectangle()
    {
        var f = new UIFixture();
        // One and a half lines of height leave room for the first line, while the second would
        // cross the bottom edge. The width of 1000 leaves the newlines as the only breaks.
        var label = f.Element("label", new Vector2(1000, Font.LineHeight(40) * 1.5f)).GameObject.AddComponent<Text>();
        label.Font = Font;
        label.Value = "first\nsecond\nthird";
        Assert.Single(f.Build().Commands.Commands.ToArray());

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, f.Build().Commands.CommandCount);
    }
}
