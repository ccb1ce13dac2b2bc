using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

public class FontTests
{
    private static readonly FontRegistry Fonts = new Engine(new EngineOptions { Headless = true }).Rendering.Fonts;

    [Theory]
    [InlineData(FontRegistry.InterfaceFont)]
    [InlineData(FontRegistry.TitleFont)]
    public void Shipped_fonts_measure_sensibly(string name)
    {
        var font = Fonts.Load(name);

        Assert.True(font.IsValid);
        Assert.Equal(0f, font.MeasureString("", 40));
        Assert.True(font.MeasureString("Level 10", 40) > font.MeasureString("Level 1", 40));
        Assert.True(font.MeasureString("WWW", 40) > font.MeasureString("iii", 40));
        Assert.Equal(2 * font.MeasureString("Play", 20), font.MeasureString("Play", 40), 3);
        Assert.Equal(40f, font.Ascent(40) + font.Descent(40), 3); // the size spans ascent to descent
        Assert.True(font.LineHeight(40) >= 40f);
        Assert.True(font.HasGlyph('A'));
    }

    [Fact]
    public void A_run_measures_as_the_sum_of_its_kerned_advances()
    {
        var font = Fonts.Load(FontRegistry.InterfaceFont);
        const string text = "AVATAR To";
        var sum = 0f;
        for (var i = 0; i < text.Length; i++) sum += font.GetAdvance(text[i], i + 1 < text.Length ? text[i + 1] : '\0', 32);

        Assert.Equal(sum, font.MeasureString(text, 32), 3);
    }

    [Fact]
    public void A_missing_font_logs_once_and_measures_with_fixed_advances()
    {
        using var log = new LogCapture();
        var font = Fonts.Load("no-such-font");
        Fonts.Load("no-such-font");

        Assert.False(font.IsValid);
        Assert.Equal(10f, font.MeasureString("abcd", 5));
        Assert.Single(log.Mentioning("'no-such-font'"));
    }
}
