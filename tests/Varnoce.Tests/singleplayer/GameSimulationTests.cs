using Xunit.Abstractions;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// Seeded whole four-computer games on the offline table, each to its end: none hangs or throws,
/// every card stays held once, every meld valid and every closing side out after every frame,
/// every board's rows add up and the totals follow.
/// </summary>
public class GameSimulationTests
{
    private const int Games = 3;

    private readonly ITestOutputHelper _out;

    public GameSimulationTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(RuleVariant.Italian, 0)]
    [InlineData(RuleVariant.Italian, 1)]
    [InlineData(RuleVariant.Qatari, 0)]
    [InlineData(RuleVariant.Qatari, 1)]
    public void Seeded_four_computer_games_end_with_every_card_kept_and_every_row_added_up(RuleVariant variant, int difficulty)
    {
        for (int seed = 1; seed <= Games; seed++)
        {
            var r = new WholeGame
            {
                Variant = variant,
                Points = variant == RuleVariant.Italian ? 1005 : 1505,
                Seed = 100 * difficulty + seed,
                Difficulty = difficulty,
                CheckCards = true,
                Dt = 0.1f,
            }.Play();
            _out.WriteLine($"{variant} difficulty {difficulty} seed {seed}: {r.Rounds} rounds, {r.Totals[0]}:{r.Totals[1]}, {r.VirtualSeconds:0} s virtual");
            Assert.True(r.Rounds >= 1);
            Assert.NotEqual(r.Totals[0], r.Totals[1]);
        }
    }

    [Theory]
    // Seeds whose one round once closed while a pot still arrived in a hand.
    [InlineData(RuleVariant.Qatari, 1028)]
    [InlineData(RuleVariant.Qatari, 1034)]
    public void Seeded_one_round_games_close_only_with_an_emptied_hand_and_no_pot_arriving(RuleVariant variant, int seed)
    {
        var r = new WholeGame { Variant = variant, Points = int.MinValue, Seed = seed, Difficulty = 0, CheckCards = true, Dt = 0.1f }.Play();
        Assert.Equal(1, r.Rounds);
    }
}
