/*
 * Checks the arithmetic that turns points into a level, a badge, a sub-level and the points of the
 * next level, and the choice of badge pictures. Fixed rows cover the edges of the ranges, and a
 * sweep compares the level with a second formula point by point. The number tests call BadgeMngr's
 * static members without an app; the picture test builds one first.
 */
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

public class BadgeMngrTests
{
    /// <summary>
    /// From level 1 up, badge is (level - 1) / 5 and sub-level (level - 1) % 5 + 1: 139 points are
    /// level 139 / 7 = 19, so badge 3, sub-level 4. At 140 the step grows from 7 to 35, so the next
    /// level is at 175. Negative points come back as badge and next value.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(6, 0, 0, 0, 6, 6)]
    [InlineData(7, 0, 1, 1, 7, 14)]
    [InlineData(139, 3, 4, 19, 139, 140)]
    [InlineData(140, 3, 5, 20, 140, 175)]
    [InlineData(175, 4, 1, 21, 175, 210)]
    [InlineData(839, 7, 4, 39, 839, 840)]
    [InlineData(840, 7, 5, 40, 840, 910)]
    [InlineData(14839, 27, 4, 139, 14839, 14840)]
    [InlineData(14840, 27, 5, 140, 14840, 15050)]
    [InlineData(20000, 27, 5, 140, 20000, 20090)]
    [InlineData(-1, -1, 0, 0, -1, -1)]
    [InlineData(-5, -5, 0, 0, -5, -5)]
    [InlineData(-6, -6, 0, 0, -6, -6)]
    public void Points_give_badge_sub_level_level_and_next_level(int points, int badge, int sub, int level, int shown, int next)
    {
        int p = points;
        Assert.Equal(new[] { badge, sub, level, shown, next }, BadgeMngr.GetPlayerBadgeInfo(ref p));
        // The points go in by ref, and the call must leave them as they were.
        Assert.Equal(points, p);
    }

    /// <summary>
    /// Level 41 lies one step of 70 past level 40: 840 + 70 = 910.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(20, 140)]
    [InlineData(21, 175)]
    [InlineData(30, 490)]
    [InlineData(31, 525)]
    [InlineData(40, 840)]
    [InlineData(41, 910)]
    [InlineData(120, 10640)]
    [InlineData(140, 14840)]
    public void A_level_begins_at_its_threshold(int level, int points)
    {
        Assert.Equal(points, BadgeMngr.GetNextLevelByRank(level));
        // The level of exactly its threshold is that level; one point less is the level before.
        Assert.Equal(level, BadgeMngr.GetRank(points));
        if (level > 1) Assert.Equal(level - 1, BadgeMngr.GetRank(points - 1));
    }

    [Fact]
    public void The_integer_level_equals_the_float_formula_over_every_point_count()
    {
        float[] m = { 1f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f };
        for (int p = BadgeMngr.minPoints; p <= 20000; p++)
        {
            int r = Array.IndexOf(BadgeMngr.ranges, (float)BadgeMngr.GetWhichRange(p));
            // For 875 points the multiplier is 1.5 and the step 70: 1.5 * 20 + 735 / 70 = 40.5,
            // cut to 40. At 20000 points the sum is 164, so the cap of 140 applies.
            int byFloat = Math.Min((int)(m[r] * BadgeMngr.lvlsPerRank + (p - 140) / BadgeMngr.levelUpBy[r]), BadgeMngr.maxLvl);
            Assert.True(byFloat == BadgeMngr.GetRank(p), $"{p} points: float {byFloat}, integer {BadgeMngr.GetRank(p)}");
        }
    }

    [Fact]
    public void The_tables_are_the_seven_ranks()
    {
        // A range ends twenty steps after the one before: 140 + 20 * 35 = 840, then 840 + 20 * 70
        // = 2240.
        Assert.Equal(new float[] { 7, 35, 70, 105, 140, 175, 210 }, BadgeMngr.levelUpBy);
        Assert.Equal(new float[] { 140, 840, 2240, 4340, 7140, 10640, 14840 }, BadgeMngr.ranges);
    }

    [Fact]
    public void Badges_clamp_and_negative_indices_show_the_skulls()
    {
        using var m = new MainApp();
        Assert.Equal(28, BadgeMngr.S_badges.Length);
        // An index past the end gives the last of the 28 badges, which is 140 levels in groups of
        // five.
        Assert.Same(BadgeMngr.S_badges[27], BadgeMngr.SetPlayerBadge(40));
        Assert.Same(BadgeMngr.S_badges[0], BadgeMngr.SetPlayerBadge(0));
        Assert.Same(BadgeMngr.S_skulls[0], BadgeMngr.SetPlayerBadge(-1));
        Assert.Same(BadgeMngr.S_skulls[0], BadgeMngr.SetPlayerBadge(-5));
        Assert.Same(BadgeMngr.S_skulls[1], BadgeMngr.SetPlayerBadge(-6));
        // Without this the skull checks would also pass if both entries were one picture.
        Assert.NotSame(BadgeMngr.S_skulls[0], BadgeMngr.S_skulls[1]);
    }
}
