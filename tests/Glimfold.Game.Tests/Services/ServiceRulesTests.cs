/*
 * Checks three static rules of ServiceRules by argument and result alone, with no engine host and
 * no state carried between cases. The rules pad a level number for display, decide whether a
 * rating prompt is due, and turn a screen size into a container scale. Each row stands on its own,
 * so a changed rule shows up as the exact inputs that moved.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Services;

public class ServiceRulesTests
{
    [Theory]
    [InlineData(1, "01")]
    [InlineData(5, "05")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    [InlineData(99, "99")]
    [InlineData(120, "120")]
    [InlineData(0, "00")]
    public void Level_text_pads_single_digits_only(int lv, string expected) =>
        Assert.Equal(expected, ServiceRules.LevelText(lv));

    /// <summary>
    /// The rows fit one test: the level is 6, 16 or 51, the last prompted level is below level
    /// minus one, and nothing has been rated. Level 16 prompts with 5 because 5 &lt; 15, but not
    /// with 15.
    /// </summary>
    [Theory]
    // Winning level 5 gives L = 6: first prompt.
    [InlineData(6, 0, false, true)]
    // Losing level 6 after that prompt: RateLevel 5 is not below 5.
    [InlineData(6, 5, false, false)]
    [InlineData(16, 5, false, true)]
    [InlineData(51, 15, false, true)]
    [InlineData(16, 15, false, false)]
    // Once rated, never again.
    [InlineData(16, 5, true, false)]
    [InlineData(51, 15, true, false)]
    // Off the three points.
    [InlineData(5, 0, false, false)]
    [InlineData(7, 0, false, false)]
    [InlineData(50, 15, false, false)]
    // A prompt already shown further on suppresses an earlier point.
    [InlineData(6, 15, false, false)]
    public void Rating_prompts_once_at_each_point_until_rated(int level, int rateLevel, bool hasRate, bool expected) =>
        Assert.Equal(expected, ServiceRules.ShouldPromptRating(level, rateLevel, hasRate));

    /// <summary>
    /// Each expected value is the shorter side divided by 720, so turning the screen changes
    /// nothing: 1920 x 1080 and 1080 x 1920 both give 1080 / 720 = 1.5. Results are compared to
    /// five decimals.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1440, 2560, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1000, 1000, 1000f / 720f)]
    public void Container_scale_follows_the_scaler_reference(float w, float h, float expected) =>
        Assert.Equal(expected, ServiceRules.ContainerScale(true, new Vector2(w, h)), 5);

    /// <summary>
    /// The same 1920 x 1080 gives 1.5 when the flag is true, so the flag alone forces 1 here.
    /// </summary>
    [Fact]
    public void Container_scale_is_one_without_a_screen_size_scaler() =>
        Assert.Equal(1f, ServiceRules.ContainerScale(false, new Vector2(1920, 1080)));
}
