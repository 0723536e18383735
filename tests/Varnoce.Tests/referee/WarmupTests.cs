using Newtonsoft.Json.Linq;
using Varnoce.Referee;

namespace Varnoce.Tests.referee;

public class WarmupTests
{
    [Fact]
    public void The_warm_up_takes_a_move_of_every_kind_so_the_games_table_checks_and_carries_each_out()
    {
        // A warm-up move refused by a check would leave the table's carrying out of that kind to the first real move.
        var answers = Warmup.Run().Select(JObject.Parse).ToList();
        // Both variants, six moves each, each whole and then held.
        Assert.Equal(2 * 6 * 2, answers.Count);
        for (int i = 0; i < answers.Count; i++) Assert.True((bool)answers[i]["ok"]!, $"answer {i}: {answers[i]}");
    }
}
