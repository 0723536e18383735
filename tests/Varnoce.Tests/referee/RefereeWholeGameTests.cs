using Newtonsoft.Json.Linq;
using Varnoce.Tests.multiplayer;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.referee;

/// <summary>
/// Whole online games on a back end started with its referee: taps, auto-play and computer seats
/// under both variants, two and four seats; the honest clients' moves are all accepted (the
/// game's own checks allow only a later copy of a round's deal to be refused) and the stored
/// result is the one the referee computed.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class RefereeWholeGameTests : IDisposable
{
    private readonly BackendDouble _double = BackendDouble.Start("--referee");

    public void Dispose() => _double.Dispose();

    [Theory]
    [InlineData(2, CONSTS.GameRule_Prof, new int[0])]
    [InlineData(4, CONSTS.GameRule_Ita, new[] { 1, 3 })]
    [InlineData(2, CONSTS.GameRule_Ita, new int[0])]
    [InlineData(4, CONSTS.GameRule_Prof, new[] { 1, 3 })]
    public void A_whole_game_with_the_referee_on_has_every_honest_move_accepted_and_the_referees_result_stored(int players, int rule, int[] bots)
    {
        new LiveWholeGameTests(_double).PlayWholeGame(players, rule, bots, 0);
        var room = (JObject)_double.Control("game/state", new { table = LiveTable.Name });
        Assert.True((bool)room["ended"]!);
        Assert.True((bool?)room["result"]!["computed"] == true, room["result"]!.ToString());
        Assert.DoesNotContain(_double.Logged("move refused"), e => ((string?)e["payload"] ?? "").Contains("referee: "));
    }
}
