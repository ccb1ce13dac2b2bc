/*
 * Checks the numbering, rounding and template paths of LevelRules against literal tables, with no
 * game host or store involved. Where rules depend on each other the tests chain them as well: the
 * id from Advance feeds HasNextLevel and ReplayAfterWin, and the result of Round feeds
 * MatchForAspect.
 */
namespace Glimfold.Game.Tests.Core;

public class LevelRulesTests
{
    [Theory]
    // level won, playBeforeLastLevel, id after the win, next plays a level?, replay loads
    [InlineData(7, false, 8, true, 7)]
    [InlineData(97, false, 98, true, 97)]
    [InlineData(98, true, 99, true, 98)]
    [InlineData(99, false, 99, false, 99)]
    public void Outcome_numbering_follows_the_win_table(int won, bool beforeLast, int after, bool hasNext, int replay)
    {
        // Winning 98 and winning 99 both end on id 99, so only playBeforeLastLevel tells them
        // apart: with it Next is offered and replay steps back to 98, without it replay stays on
        // 99.
        var id = LevelRules.Advance(won, 99);
        Assert.Equal(after, id);
        Assert.Equal(hasNext, LevelRules.HasNextLevel(id, beforeLast, 99));
        Assert.Equal(replay, LevelRules.ReplayAfterWin(id, beforeLast, 99));
    }

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(4, 5, 5)]
    [InlineData(99, 99, 99)]
    public void Only_finishing_the_furthest_level_unlocks_one_more(int finished, int last, int expected) =>
        Assert.Equal(expected, LevelRules.UnlockAfter(finished, last, 99));

    /// <summary>
    /// Scaled by 100, 0.565 and 0.575 are the ties 56.5 and 57.5, which go to the even 56 and 58.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.56f)]
    [InlineData(0.565f, 0.56f)]
    [InlineData(0.575f, 0.58f)]
    [InlineData(0.4615f, 0.46f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(-0.565f, -0.56f)]
    public void Round_is_half_to_even_in_single_precision(float value, float expected) =>
        Assert.Equal(expected, LevelRules.Round(value, 2));

    [Theory]
    [InlineData(1080, 1920, null)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void Canvas_match_follows_the_rounded_aspect(int w, int h, float? expected) =>
        Assert.Equal(expected, LevelRules.MatchForAspect(LevelRules.Round((float)w / h, 2)));

    [Theory]
    [InlineData(7, "Level/lv7")]
    [InlineData(42, "Level/lv42")]
    public void Template_path_has_no_leading_zeros(int level, string path) => Assert.Equal(path, LevelRules.TemplatePath(level));
}
