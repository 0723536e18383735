using Xunit.Abstractions;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// The harder computer against the easier one: one-hand four-computer games, one side at
/// difficulty 1 and the other at 0, the sides swapped on half the seeds.
/// </summary>
public class StrengthTests
{
    private const int Seeds = 24;

    private readonly ITestOutputHelper _out;

    public StrengthTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void Difficulty_1_wins_more_than_half_of_its_games_against_difficulty_0(RuleVariant variant)
    {
        int wins = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            int strongSide = seed % 2;
            var sides = new int?[2];
            sides[strongSide] = 1;
            sides[1 - strongSide] = 0;
            var r = new WholeGame { Variant = variant, Points = int.MinValue, Seed = 500 + seed, SideDifficulty = sides, Dt = 0.1f }.Play();
            if (r.Winner == strongSide) wins++;
        }
        _out.WriteLine($"{variant}: difficulty 1 won {wins} of {Seeds}");
        Assert.True(wins * 2 > Seeds, $"{variant}: difficulty 1 won {wins} of {Seeds}");
    }
}
