/*
 * Plays one seeded game for each pairing of rule variant and player count through WholeGame, with
 * its card checks on, and then tests the final result.
 */
using Xunit.Abstractions;

namespace Varnoce.Tests.singleplayer;

/// <summary>Whole offline games, seat 0 on auto-play, round after round to the final board and back to the menu.</summary>
public class WholeGameTests
{
    private readonly ITestOutputHelper _out;

    public WholeGameTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(RuleVariant.Italian, 1005, 4, 11)]
    [InlineData(RuleVariant.Italian, 1005, 2, 12)]
    [InlineData(RuleVariant.Qatari, 1505, 4, 13)]
    [InlineData(RuleVariant.Qatari, 1505, 2, 14)]
    public void A_seeded_game_plays_to_the_final_board_and_back_to_the_menu(RuleVariant variant, int points, int players, int seed)
    {
        var r = new WholeGame { Variant = variant, Points = points, Players = players, Seed = seed, CheckCards = true }.Play();
        _out.WriteLine($"{variant} {players}p: {r.Rounds} rounds, {r.Totals[0]}:{r.Totals[1]}, {r.VirtualSeconds:0} s virtual, {r.Frames} frames");
        Assert.NotEqual(r.Totals[0], r.Totals[1]);
        // Only the higher total has to reach the target.
        Assert.True(r.Totals.Max() >= points, $"{r.Totals[0]}:{r.Totals[1]}");
        // Nine values per row: seven parts of the score, the round's sum at index 7 and the
        // running total at index 8.
        Assert.All(r.Boards, b => Assert.Equal(9, b[0].Length));
    }
}
